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
        BuiltinResources.Reset();
        ObfuscationRuntime.Reset();
        _host.Dispose();
    }

    [Fact]
    public void ThePackedStaticKeyIsInstalledBeforeTheFirstSceneLoads()
    {
        var key = File.ReadAllBytes(Path.Combine(RealContent.Settings.ResourcesFolder, "defaultStaticSecretKey.bytes"));
        Decryptor? installedWhenTheSceneLoaded = null;

        _host.Boot("Start", _ => installedWhenTheSceneLoaded = ObfuscationRuntime.StaticDecryptor, typeof(initMain).Assembly);

        Assert.NotNull(installedWhenTheSceneLoaded);
        Assert.Equal("静态", ObfuscationRuntime.DecryptStatic(Decryptor.Protect(key, "静态")));
    }

    [Fact]
    public void WithoutTheResourceTheFailureIsLoggedAndTheSceneStillLoads()
    {
        BuiltinResources.Folder = Path.Combine(Path.GetTempPath(), "domora-no-resources-" + Guid.NewGuid().ToString("N"));
        var loaded = false;

        _host.Boot("Start", _ => loaded = true, typeof(initMain).Assembly);

        Assert.True(loaded);
        Assert.Null(ObfuscationRuntime.StaticDecryptor);
        Assert.Contains(_host.Log!.MessagesAt(LogLevel.Error), e => e.StartsWith("System.ArgumentException: an obfuscation key has 32 bytes, got none", StringComparison.Ordinal));
    }
}
