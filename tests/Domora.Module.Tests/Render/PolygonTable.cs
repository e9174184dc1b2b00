namespace Domora.Module.Tests.Render;

/// <summary>Tests that use the process-wide polygon table run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PolygonTable
{
    public const string Name = "Polygon table";
}
