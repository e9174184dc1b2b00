using System.Runtime.CompilerServices;
using Domora.Engine.Assets;

namespace Domora.Player;

internal static class ProgramResources
{
    // The build embeds the content's public key and the static key into this assembly: the player is the
    // program whose built-in resources the module reads, also when another process (a test host) runs it.
#pragma warning disable CA2255 // The player's assembly naming itself as the program is what the initializer is for here.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void UseThisAssemblyAsTheProgram() => BuiltinResources.Program = typeof(ProgramResources).Assembly;
}
