namespace Domora.Engine.Core;

/// <summary>Orders a behaviour type's per-frame callbacks: lower runs first; the default is 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
