namespace Domora.Engine.Core;

/// <summary>When a static start-up method runs relative to the first scene.</summary>
public enum RuntimeLoadPhase
{
    /// <summary>Once the code has loaded, before the first scene loads.</summary>
    BeforeSceneLoad,

    /// <summary>Once, after the first scene has loaded.</summary>
    AfterSceneLoad,
}

/// <summary>Marks a parameterless static method that the engine calls once at start-up.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RuntimeInitializeAttribute(RuntimeLoadPhase phase) : Attribute
{
    public RuntimeLoadPhase Phase { get; } = phase;
}
