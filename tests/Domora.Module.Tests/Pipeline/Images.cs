using System.Reflection;
using System.Runtime.CompilerServices;
using Domora.Engine.HotUpdate;
using Domora.Testing;

namespace Domora.Module.Tests.Pipeline;

/// <summary>Metadata images made at test time.</summary>
public static class Images
{
    /// <summary>An image describing <paramref name="assembly"/> exactly as the process holds it.</summary>
    public static byte[] Of(Assembly assembly) => new MetadataImage
    {
        Assembly = assembly.GetName().Name!,
        Version = assembly.GetName().Version!.ToString(),
        Mvid = assembly.ManifestModule.ModuleVersionId,
    }.ToBytes();

    /// <summary>
    /// Loads a fresh assembly at run time, as the pipeline loads logic, and gives its image. The assembly
    /// is not handed out, so it stays unloadable with the test's logic context.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static byte[] OfAssemblyLoadedAtRunTime(string name) => Of(HotUpdateRuntime.LoadAssembly(EmittedAssembly.Build(name)));

    /// <summary>An image of <paramref name="assembly"/> from another build of it.</summary>
    public static byte[] OfOtherBuild(Assembly assembly)
    {
        var image = MetadataImage.TryParse(Of(assembly))!;
        image.Mvid = Guid.NewGuid();
        return image.ToBytes();
    }
}
