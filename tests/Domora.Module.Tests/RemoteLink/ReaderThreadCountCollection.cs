namespace Domora.Module.Tests.RemoteLink;

/// <summary>Tests that count the process's link reader threads run alone, after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ReaderThreadCountCollection
{
    public const string Name = "link reader thread count";
}
