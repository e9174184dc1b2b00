using System.Reflection;
using System.Runtime.Loader;

namespace Domora.Player;

/// <summary>
/// A collectible load context for the house logic: the logic's own assemblies load into it, their
/// references (the module, the engine, the JSON library) resolve from the player's context, and
/// unloading it lets the runtime collect the logic once nothing refers to it any more.
/// </summary>
internal sealed class LogicLoadContext(int generation) : AssemblyLoadContext("house logic " + generation, isCollectible: true)
{
    public int Generation { get; } = generation;

    // Null defers to the default context, where the player's own assemblies live.
    protected override Assembly? Load(AssemblyName assemblyName) => null;
}
