using Domora.Engine.Assets;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Logging;
using Domora.Engine.Obfuscation;

namespace Domora.Module.Tests.Pipeline;

public sealed class StaticKeyTests : IDisposable
{
    private readonly HeadlessFrameRunner _host = new();

    // Other test classes boot the module with the real key and may leave its decryptor installed.
    public StaticKeyTests()
    {
        BuiltinResources.Reset();
        ObfuscationRuntime.Reset();
    }

    public void Dispose()
    {
        BuiltinResources.Program = typeof(StaticKeyTests).Assembly;
        BuiltinResources.Reset();
        ObfuscationRuntime.Reset();
        _host.Dispose();
    }

    [Fact]
    public void ThePackedStaticKeyIsInstalledBeforeTheFirstSceneLoads()
    {
        var key = EmbeddedKey("defaultStaticSecretKey");
        Decryptor? installedWhenTheSceneLoaded = null;

        _host.Boot("Start", _ => installedWhenTheSceneLoaded = ObfuscationRuntime.StaticDecryptor, typeof(initMain).Assembly);

        Assert.NotNull(installedWhenTheSceneLoaded);
        Assert.Equal("静态", ObfuscationRuntime.DecryptStatic(Decryptor.Protect(key, "静态")));
    }

    [Fact]
    public void WithoutTheResourceTheFailureIsLoggedAndTheSceneStillLoads()
    {
        BuiltinResources.Program = null;
        var loaded = false;

        _host.Boot("Start", _ => loaded = true, typeof(initMain).Assembly);

        Assert.True(loaded);
        Assert.Null(ObfuscationRuntime.StaticDecryptor);
        Assert.Contains(_host.Log!.MessagesAt(LogLevel.Error), e => e.StartsWith("System.ArgumentException: an obfuscation key has 32 bytes, got none", StringComparison.Ordinal));
    }

    // The bytes the build embedded into this assembly, read without the module's loader.
    private static byte[] EmbeddedKey(string name)
    {
        using var stream = typeof(StaticKeyTests).Assembly.GetManifestResourceStream(BuiltinResources.ResourcePrefix + name)!;
        var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }
}
