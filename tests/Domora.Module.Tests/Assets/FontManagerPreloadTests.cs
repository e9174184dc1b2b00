/*
 * Exercises FontManager's blocking preloads against the scripted asset system that AssetHarness
 * provides. A test registers assets on the harness, touches FontManager.Instance, runs a preload,
 * and then compares log lines, requested keys, handle counts and what GetAny returns. Assets have
 * to be registered before the preload, because it loads within the call. xUnit builds a new
 * instance of the class for each test, so each gets its own harness, which Dispose tears down
 * afterwards.
 */
using Domora.Engine.Logging;
using Domora.Engine.Text;

namespace Domora.Module.Tests.Assets;

public sealed class FontManagerPreloadTests : IDisposable
{
    private readonly AssetHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void PreloadLoadsTheStandardSetOnTheCallingThreadAndKeepsEveryHandle()
    {
        var (demibold, medium, icons) = _h.AddStandardAssets();
        var manager = FontManager.Instance;
        // Taken before the call, so that the comparison below shows the preload finished without
        // the host stepping a frame.
        var frame = _h.Host.FrameCount;

        manager.PreloadFontsBlocking();

        Assert.Equal(frame, _h.Host.FrameCount);
        Assert.True(manager.IsInitialized);
        // The log was not cleared, so the list opens with the line written when Instance created
        // the manager. Three assets load but only two success lines appear, because a sprite asset
        // that loads is not logged.
        Assert.Equal(
            [
                (LogLevel.Info, "FontManager Awake"),
                (LogLevel.Info, "[FontManager] 开始预加载字体和精灵字体（主线程）"),
                (LogLevel.Info, "[FontManager] 预加载字体成功：ZantoSans_Demibold"),
                (LogLevel.Info, "[FontManager] 预加载字体成功：ZantoSans_Medium"),
            ],
            _h.Lines);
        Assert.Same(medium, manager.GetAny("ZantoSans_Medium"));
        Assert.Same(demibold, manager.GetAny("ZantoSans_Demibold"));
        Assert.Same(icons, manager.GetAny("3D-ICON"));
        // Two fonts and one sprite sheet each keep one handle open: 2 + 1 = 3.
        Assert.Equal(3, _h.Assets.OpenHandles);
    }

    [Fact]
    public void KeysThatDoNotLoadAreWarnedAboutReleasedAndStillEndInitialised()
    {
        // Only one of the three standard keys is registered, so the other font and the sprite
        // sheet fail to load.
        _h.Assets.Add("ZantoSans_Medium", AssetHarness.Font("Medium"));
        var manager = FontManager.Instance;
        _h.Log.Clear();

        manager.PreloadFontsBlocking();

        Assert.True(manager.IsInitialized);
        Assert.Equal(
            [
                (LogLevel.Info, "[FontManager] 开始预加载字体和精灵字体（主线程）"),
                (LogLevel.Warning, "[FontManager] 预加载字体失败：ZantoSans_Demibold"),
                (LogLevel.Info, "[FontManager] 预加载字体成功：ZantoSans_Medium"),
                (LogLevel.Warning, "[FontManager] 预加载精灵字体失败：3D-ICON"),
            ],
            _h.Lines);
        // The three loads split into one success, which keeps its handle, and two failures, whose
        // handles are given back.
        Assert.Equal(1, _h.Assets.OpenHandles);
        Assert.Equal(2, _h.Assets.ReleasedHandles);
    }

    [Fact]
    public void AFailureRaisedByTheAssetSystemStopsThePreloadBeforeItIsMarkedDone()
    {
        _h.AddStandardAssets();
        var boom = new InvalidOperationException("content gone");
        _h.Assets.ThrowOnLoad("ZantoSans_Medium", boom);
        var manager = FontManager.Instance;

        var thrown = Assert.Throws<InvalidOperationException>(manager.PreloadFontsBlocking);

        Assert.Same(boom, thrown);
        Assert.False(manager.IsInitialized);
        // The keys are requested in the order demibold, medium, sprites. The exception on the
        // second key means 3D-ICON is not requested, while the first font is already stored and
        // stays available.
        Assert.Equal(["ZantoSans_Demibold", "ZantoSans_Medium"], _h.Assets.Requests);
        Assert.NotNull(manager.GetAny("ZantoSans_Demibold"));
    }

    [Fact]
    public void HeldKeysAndEmptyKeysAreSkippedButAnUnloadedFontIsLoadedAgain()
    {
        var (demibold, medium, icons) = _h.AddStandardAssets();
        var manager = FontManager.Instance;
        manager.PreloadFontsBlocking();
        // Kills two of the three held assets, leaving the demibold font as the one that is still
        // usable.
        medium.Unload();
        icons.Unload();
        var freshMedium = AssetHarness.Font("Medium 2");
        // The replacement system starts with empty counters, so the requests and handles checked
        // below come from the second round of preloads alone.
        _h.ReplaceAssets().Add("ZantoSans_Medium", freshMedium).Add("3D-ICON", AssetHarness.Sprite("icons 2"));

        manager.PreloadFontAssetsBlocking(["", null, "ZantoSans_Demibold", "ZantoSans_Medium"]);
        manager.PreloadSpriteAssetsBlocking(["", null, "3D-ICON"]);
        // A null list is accepted: it neither throws nor requests anything.
        manager.PreloadFontAssetsBlocking(null);

        // The unloaded font's entry is refreshed; the sprite map only asks whether the key is there.
        Assert.Equal(["ZantoSans_Medium"], _h.Assets.Requests);
        Assert.Same(freshMedium, manager.GetAny("ZantoSans_Medium"));
        Assert.Same(demibold, manager.GetAny("ZantoSans_Demibold"));
        Assert.Equal(1, _h.Assets.OpenHandles);
    }

    [Fact]
    public void AnInvalidHandleReachesTheCallerAsAFailure()
    {
        // Unlike a key that merely fails to load, which ends in a warning, an invalid handle
        // throws out of the preload and leaves nothing stored under the key.
        _h.Assets.InvalidHandleFor("ZantoSans_Demibold");

        Assert.Throws<InvalidOperationException>(() => FontManager.Instance.PreloadFontAssetsBlocking(["ZantoSans_Demibold"]));
        Assert.Null(FontManager.Instance.GetAny("ZantoSans_Demibold"));
    }

    [Fact]
    public void SpriteKeysLoadIntoTheirOwnMapWithoutASuccessLine()
    {
        var icons = AssetHarness.Sprite("icons");
        _h.Assets.Add("icons", icons);
        var manager = FontManager.Instance;
        _h.Log.Clear();

        manager.PreloadSpriteAssetsBlocking(["icons"]);

        Assert.Empty(_h.Log.Entries);
        Assert.Same(icons, manager.GetTMPAsset<SpriteFontAsset>("icons"));
        // The cast yields null for a sprite asset as well as for no asset, so this checks that no
        // font is found under the key.
        Assert.Null(manager.GetAny("icons") as FontAsset);
    }
}
