/*
 * Checks the code returned when a metadata image is loaded for an assembly the process holds.
 * ImageOf describes a real assembly, With spoils one field of such a description, and the theory
 * compares the result with the expected code. A last test offers an image of an assembly that was
 * itself loaded at run time. Dispose resets the static runtime, so metadata accepted in one case
 * does not count in the next.
 */
using System.Reflection;
using Domora.Engine.Core;
using Domora.Engine.HotUpdate;
using Domora.Testing;

namespace Domora.Engine.Tests.HotUpdate;

public sealed class MetadataLoadingTests : IDisposable
{
    private static readonly Assembly Engine = typeof(World).Assembly;

    public void Dispose() => HotUpdateRuntime.Reset();

    /// <summary>
    /// The same image with an extra type passes as Superset and fails as Consistent, so the mode
    /// alone decides whether a type missing from the engine is an error. The cast 99 stands for no
    /// defined mode.
    /// </summary>
    public static TheoryData<string, MetadataImageMode, MetadataLoadCode> Cases => new()
    {
        { "trimmed-type", MetadataImageMode.Superset, MetadataLoadCode.Ok },
        { "present-types", MetadataImageMode.Consistent, MetadataLoadCode.Ok },
        { "trimmed-type", MetadataImageMode.Consistent, MetadataLoadCode.TypeMissing },
        { "not-an-image", MetadataImageMode.Superset, MetadataLoadCode.BadImageFormat },
        { "other-format", MetadataImageMode.Superset, MetadataLoadCode.BadImageFormat },
        { "not-loaded", MetadataImageMode.Superset, MetadataLoadCode.AssemblyNotLoaded },
        { "other-build", MetadataImageMode.Superset, MetadataLoadCode.VersionMismatch },
        { "other-version", MetadataImageMode.Superset, MetadataLoadCode.VersionMismatch },
        { "present-types", (MetadataImageMode)99, MetadataLoadCode.UnknownMode },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnImageMustDescribeTheAssemblyThePlayerHolds(string image, MetadataImageMode mode, MetadataLoadCode expected)
    {
        // Names a type the engine really has, so each variant below differs from a valid image in
        // one respect. The name "present-types" falls to the default arm and uses it unchanged.
        var described = ImageOf(Engine, "Domora.Engine.Core.World");
        var bytes = image switch
        {
            "trimmed-type" => ImageOf(Engine, "Domora.Engine.Core.World", "Domora.Engine.TrimmedAway").ToBytes(),
            "not-an-image" => [0x4d, 0x5a, 0x90],
            "other-format" => With(described, i => i.Format = "other/1"),
            "not-loaded" => With(described, i => i.Assembly = "No.Such.Assembly"),
            "other-build" => With(described, i => i.Mvid = Guid.NewGuid()),
            "other-version" => With(described, i => i.Version = "9.9.9.9"),
            _ => described.ToBytes(),
        };

        var code = HotUpdateRuntime.LoadMetadataForAotAssembly(bytes, mode);

        Assert.Equal(expected, code);
        // A refused image must leave nothing registered, so metadata is present exactly when the
        // code is Ok.
        Assert.Equal(expected == MetadataLoadCode.Ok, HotUpdateRuntime.HasMetadataFor("Domora.Engine"));
    }

    [Fact]
    public void AnAssemblyLoadedAtRunTimeGivesCodeFourWhoseNameSaysOnlyAheadOfTimeAssembliesAreAccepted()
    {
        var loaded = HotUpdateRuntime.LoadAssembly(EmittedAssembly.Build(EmittedAssembly.UniqueName("Logic")));

        var code = HotUpdateRuntime.LoadMetadataForAotAssembly(ImageOf(loaded).ToBytes(), MetadataImageMode.Superset);

        // Both the number and the name are pinned, so renumbering or renaming the enum member
        // fails here.
        Assert.Equal(4, (int)code);
        Assert.Equal("AheadOfTimeAssemblyOnly", code.ToString());
    }

    private static MetadataImage ImageOf(Assembly assembly, params string[] types) => new()
    {
        Assembly = assembly.GetName().Name!,
        Version = assembly.GetName().Version!.ToString(),
        Mvid = assembly.ManifestModule.ModuleVersionId,
        Types = [.. types],
    };

    private static byte[] With(MetadataImage image, Action<MetadataImage> change)
    {
        // Copying through the serialized form leaves the caller's image untouched by the change.
        var copy = MetadataImage.TryParse(image.ToBytes())!;
        change(copy);
        return copy.ToBytes();
    }
}
