using System.Runtime.CompilerServices;
using Domora.Engine.Assets;

namespace Domora.Module.Tests;

internal static class ProgramResources
{
    // The build embeds the program's keys into this assembly as into the player's; under the test host
    // this assembly, not the host's, is the program whose built-in resources the module reads.
    [ModuleInitializer]
    internal static void UseThisAssemblyAsTheProgram() => BuiltinResources.Program = typeof(ProgramResources).Assembly;
}
