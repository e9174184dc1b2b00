/*
 * Checks how the single FontManager comes into being, how duplicates are handled and what its
 * destruction does with asset handles. Instance finds or creates the manager; after it is
 * destroyed, the next read gives a new one with empty maps. Whether handles are released on
 * destruction depends on the world having been told that it is quitting.
 */
using Domora.Engine.Core;
using Domora.Engine.Logging;

namespace Domora.Module.Tests.Assets;

public sealed class FontManagerLifecycleTests : IDisposable
{
    private readonly AssetHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void InstanceCreatesOneSurvivingManagerOnAnObjectNamedAfterIt()
    {
        var manager = FontManager.Instance;

        Assert.Same(manager, FontManager.Instance);
        Assert.Equal("FontManager", manager.GameObject.Name);
        Assert.True(manager.GameObject.Scene.IsPersistent);
        // One log line for two reads of Instance: Awake ran once.
        Assert.Equal([(LogLevel.Info, "FontManager Awake")], _h.Lines);
    }

    [Fact]
    public void InstanceTakesAnExistingObjectOfThatName()
    {
        // A bare object with the right name and no manager on it; Instance puts the component
        // there instead of creating another object.
        var existing = new GameObject("FontManager");

        Assert.Same(existing, FontManager.Instance.GameObject);
    }

    [Fact]
    public void ASecondManagerRemovesItsOwnObject()
    {
        var manager = FontManager.Instance;
        var duplicate = new GameObject("Another").AddComponent<FontManager>();

        // A frame runs before the duplicate's removal is checked. The single Awake line below
        // shows that the duplicate did not log one.
        _h.Host.Step();

        Assert.False(duplicate.GameObject.IsAlive);
        Assert.Same(manager, FontManager.Instance);
        Assert.Single(_h.Log.Messages, m => m == "FontManager Awake");
    }

    [Fact]
    public void ATeardownOutsideQuitKeepsTheAssetsLoadedAndANewManagerLoadsThemAgain()
    {
        var (_, medium, _) = _h.AddStandardAssets();
        var manager = FontManager.Instance;
        manager.PreloadFontsBlocking();
        _h.Log.Clear();
        _h.Assets.Requests.Clear();

        EngineObject.DestroyImmediate(manager.GameObject);

        Assert.Equal(
            [(LogLevel.Warning, "[FontManager] OnDestroy 在应用未退出时被调用，跳过释放 Addressables 句柄以防止 UI 使用中资源被卸载。")],
            _h.Lines);
        // The handles of the three preloaded assets stay open, so text still using those fonts
        // keeps them.
        Assert.Equal(3, _h.Assets.OpenHandles);
        Assert.True(manager.IsInitialized);

        var next = FontManager.Instance;
        Assert.NotSame(manager, next);
        Assert.False(next.IsInitialized);
        Assert.Null(next.GetAny("ZantoSans_Medium"));
        Assert.Same(medium, next.GetFont("ZantoSans_Medium"));
        Assert.Equal(["ZantoSans_Medium"], _h.Assets.Requests);
        // The new manager does not take over the old handles: its own load adds a fourth to the
        // three left open.
        Assert.Equal(4, _h.Assets.OpenHandles);
    }

    [Fact]
    public void ATeardownAtQuitReleasesEveryHandle()
    {
        _h.AddStandardAssets();
        _h.Assets.Add("Extra", AssetHarness.Font("Extra"));
        var manager = FontManager.Instance;
        manager.PreloadFontsBlocking();
        _h.Await(() => manager.GetFontAsync("Extra"));
        _h.Log.Clear();

        // Must come before the destruction; without the quit notice the manager would skip the
        // release and log a warning.
        _h.Host.World.NotifyQuit();
        EngineObject.DestroyImmediate(manager.GameObject);

        Assert.Equal([(LogLevel.Info, "FontManager OnDestroy")], _h.Lines);
        Assert.Equal(0, _h.Assets.OpenHandles);
        // Three handles from the preload plus one from the asynchronous load of Extra.
        Assert.Equal(4, _h.Assets.ReleasedHandles);
    }
}
