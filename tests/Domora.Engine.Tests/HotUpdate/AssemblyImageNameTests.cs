/*
 * Checks that the runtime learns an assembly's name from its raw bytes. The name is first reserved
 * as a placeholder, so a refusal on loading shows that the same name was read from the image.
 * Truncated images cover the other outcome, a BadImageFormatException.
 */
using Domora.Engine.HotUpdate;
using Domora.Testing;
using Newtonsoft.Json;

namespace Domora.Engine.Tests.HotUpdate;

/// <summary>The simple name a logic image is checked under is read from its headers before anything loads.</summary>
public sealed class AssemblyImageNameTests : IDisposable
{
    public static TheoryData<string> Images => new()
    {
        // Large tables with four-byte indexes, precompiled images, a package and the engine itself.
        typeof(object).Assembly.Location,
        typeof(System.Xml.XmlDocument).Assembly.Location,
        typeof(JsonConvert).Assembly.Location,
        typeof(HotUpdateRuntime).Assembly.Location,
    };

    /// <summary>
    /// The runtime is static while xUnit builds a new instance per case, so names reserved by one
    /// case are reset before the next.
    /// </summary>
    public void Dispose() => HotUpdateRuntime.Reset();

    [Theory]
    [MemberData(nameof(Images))]
    public void TheNameOfAnyAssemblyImageIsReadSoAReservedOneIsRefused(string path)
    {
        // The framework reads the name from the file independently of the runtime, which gives the
        // test its expected value.
        var name = System.Reflection.AssemblyName.GetAssemblyName(path).Name!;
        HotUpdateRuntime.ReservePlaceholder(name);

        var failure = Assert.Throws<HotUpdateException>(() => HotUpdateRuntime.LoadAssembly(File.ReadAllBytes(path)));

        Assert.Equal("reloading placeholder assembly is not supported: " + name, failure.Message);
    }

    [Fact]
    public void AnEmittedLogicAssemblysNameIsRead()
    {
        var name = EmittedAssembly.UniqueName("Named");
        HotUpdateRuntime.ReservePlaceholder(name);

        Assert.Throws<HotUpdateException>(() => HotUpdateRuntime.LoadAssembly(EmittedAssembly.Build(name)));
    }

    [Theory]
    [InlineData(0x10)]
    [InlineData(0x90)]
    [InlineData(0x180)]
    [InlineData(0x280)]
    public void AnImageCutShortInItsHeadersIsABadImage(int length)
    {
        var image = EmittedAssembly.Build(EmittedAssembly.UniqueName("Cut"));

        // The lengths are 16, 144, 384 and 640 bytes, and the first ends inside the 64-byte DOS
        // header. The range itself would throw if the emitted image were shorter than the length
        // asked for.
        var cut = image[..length];

        Assert.StartsWith("the bytes are not an assembly image: ", Assert.Throws<BadImageFormatException>(() => HotUpdateRuntime.LoadAssembly(cut)).Message);
    }
}
