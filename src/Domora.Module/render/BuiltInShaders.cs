using System.Runtime.CompilerServices;
using Domora.Engine.Rendering;

namespace Domora.Module;

internal static class BuiltInShaders
{
    // The render features' shaders are built into this assembly; they join the library as soon as the
    // assembly loads, before any feature looks one up.
#pragma warning disable CA2255 // A library registering its own built-in assets is what the initializer is for here.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void AddToTheLibrary() => ShaderLibrary.AddBuiltIns(typeof(BuiltInShaders).Assembly);
}
