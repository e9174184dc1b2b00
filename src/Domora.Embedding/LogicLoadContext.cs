using System.Reflection;
using System.Runtime.Loader;
using Domora.Engine.HotUpdate;

namespace Domora.Embedding;

/// <summary>
/// A collectible load context for the house logic: the logic's own assemblies load into it, their
/// references (the module, the engine, the JSON library) resolve from the host app's context, and
/// unloading it lets the runtime collect the logic once nothing refers to it any more.
/// </summary>
public sealed class LogicLoadContext(int generation) : AssemblyLoadContext("house logic " + generation, isCollectible: true)
{
    /// <summary>How many logic loads this process made before this one, plus one.</summary>
    public int Generation { get; } = generation;

    /// <summary>Puts the logic's next load into a fresh collectible context (the next generation) and returns it.</summary>
    public static LogicLoadContext InstallFresh()
    {
        var next = HotUpdateRuntime.LoadContext is LogicLoadContext current ? current.Generation + 1 : 1;
        var context = new LogicLoadContext(next);
        HotUpdateRuntime.LoadContext = context;
        return context;
    }

    /// <inheritdoc />
    // Null defers to the default context, where the host app's own assemblies live.
    protected override Assembly? Load(AssemblyName assemblyName) => null;
}
