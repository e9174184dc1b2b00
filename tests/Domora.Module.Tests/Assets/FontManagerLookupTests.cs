/*
 * Checks the synchronous lookups of FontManager: which ones load on a miss, which read only what
 * is loaded, and what they log. GetFont loads a missing font on the spot, while GetAny looks into
 * the maps alone. Tests clear the log, and where needed the recorded requests, after their setup,
 * so that the assertions see just the calls under test.
 */
using Domora.Engine.Assets;
using Domora.Engine.Logging;
using Domora.Engine.Text;

namespace Domora.Module.Tests.Assets;

public sealed class FontManagerLookupTests : IDisposable
{
    private readonly AssetHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void EmptyKeysGiveNothingAndLogNothing(string? key)
    {
        var manager = FontManager.Instance;
        // Removes the line logged when the manager was created, so that an empty log means the
        // lookups were silent.
        _h.Log.Clear();

        Assert.Null(manager.GetFont(key));
        Assert.Null(manager.GetSprite(key));
        Assert.Null(manager.GetAny(key));
        Assert.Empty(_h.Log.Entries);
        Assert.Empty(_h.Assets.Requests);
    }

    [Fact]
    public void AKeyThatDoesNotExistIsTriedAgainOnEveryRequest()
    {
        var manager = FontManager.Instance;
        _h.Log.Clear();

        Assert.Null(manager.GetFont("Nope"));
        Assert.Null(manager.GetFont("Nope"));

        (LogLevel, string)[] once =
        [
            (LogLevel.Warning, "[FontManager] 字体未加载：Nope，尝试重新加载"),
            (LogLevel.Warning, "[FontManager] 预加载字体失败：Nope"),
        ];
        // A failed load is not remembered: the second call logs the same pair of warnings and
        // sends a new request, and neither leaves a handle open.
        Assert.Equal([.. once, .. once], _h.Lines);
        Assert.Equal(["Nope", "Nope"], _h.Assets.Requests);
        Assert.Equal(0, _h.Assets.OpenHandles);
    }

    [Fact]
    public void AMissLoadsTheFontOnceAndLaterRequestsAreServedFromTheMap()
    {
        var medium = AssetHarness.Font("Medium");
        _h.Assets.Add("ZantoSans_Medium", medium);
        var manager = FontManager.Instance;
        _h.Log.Clear();

        Assert.Same(medium, manager.GetFont("ZantoSans_Medium"));
        // Served from the map, so the log and request list below show the traces of the first call
        // alone.
        Assert.Same(medium, manager.GetFont("ZantoSans_Medium"));

        Assert.Equal(
            [
                (LogLevel.Warning, "[FontManager] 字体未加载：ZantoSans_Medium，尝试重新加载"),
                (LogLevel.Info, "[FontManager] 预加载字体成功：ZantoSans_Medium"),
            ],
            _h.Lines);
        Assert.Equal(["ZantoSans_Medium"], _h.Assets.Requests);
    }

    [Fact]
    public void KeysAreMatchedExactly()
    {
        _h.Assets.Add("ZantoSans_Medium", AssetHarness.Font("Medium"));
        var manager = FontManager.Instance;
        manager.PreloadFontAssetsBlocking(["ZantoSans_Medium"]);

        // A different case or a trailing space makes a different key. GetAny just finds no entry,
        // while GetFont also tries to load the key and finds nothing stored.
        Assert.Null(manager.GetAny("zantosans_medium"));
        Assert.Null(manager.GetFont("ZantoSans_Medium "));
    }

    [Fact]
    public void AFontUnloadedBehindTheManagerIsLoadedAgainButAnUnloadedSpriteFontStaysMissing()
    {
        var (demibold, medium, icons) = _h.AddStandardAssets();
        var manager = FontManager.Instance;
        manager.PreloadFontsBlocking();
        // Unloading kills the asset objects while the manager's maps still refer to them, so a
        // lookup has to notice that an entry is dead.
        demibold.Unload();
        medium.Unload();
        icons.Unload();
        var freshMedium = AssetHarness.Font("Medium 2");
        // The new system has a fresh Medium and a fresh sprite font but no Demibold, and its
        // request list starts empty.
        _h.ReplaceAssets().Add("ZantoSans_Medium", freshMedium).Add("3D-ICON", AssetHarness.Sprite("icons 2"));
        _h.Log.Clear();

        var font = manager.GetFont("ZantoSans_Medium");
        var sprite = manager.GetSprite("3D-ICON");

        Assert.Same(freshMedium, font);
        Assert.Null(manager.GetFont("ZantoSans_Demibold"));
        Assert.Null(sprite);
        Assert.Null(manager.GetAny("3D-ICON"));
        // Both fonts were requested again, and Demibold gives null because it is no longer stored.
        // The key 3D-ICON is absent from the requests even though the new system holds it, so the
        // sprite font stays null.
        Assert.Equal(["ZantoSans_Medium", "ZantoSans_Demibold"], _h.Assets.Requests);
        Assert.Contains((LogLevel.Warning, "[FontManager] 精灵未加载：3D-ICON，尝试重新加载"), _h.Lines);
    }

    [Fact]
    public void GetAnyNeverLoadsAndPrefersTheFontMap()
    {
        var font = AssetHarness.Font("shared");
        var sprite = AssetHarness.Sprite("shared");
        _h.Assets.Add("shared", font).Add("icons", sprite);
        var manager = FontManager.Instance;
        manager.PreloadSpriteAssetsBlocking(["icons"]);
        _h.Assets.Requests.Clear();
        _h.Log.Clear();

        // The font is stored but not loaded yet, so GetAny gives null and sends no request. It is
        // found further down, once the preload has put it in the map.
        Assert.Null(manager.GetAny("shared"));
        Assert.Same(sprite, manager.GetAny("icons"));
        Assert.Empty(_h.Assets.Requests);
        Assert.Empty(_h.Log.Entries);

        manager.PreloadFontAssetsBlocking(["shared"]);
        Assert.Same(font, manager.GetAny("shared"));
    }

    [Fact]
    public void GetTMPAssetRoutesByKindAndRefusesOtherKinds()
    {
        var (_, medium, icons) = _h.AddStandardAssets();
        var manager = FontManager.Instance;
        _h.Log.Clear();

        Assert.Same(medium, manager.GetTMPAsset<FontAsset>("ZantoSans_Medium"));
        Assert.Same(icons, manager.GetTMPAsset<SpriteFontAsset>("3D-ICON"));
        _h.Log.Clear();
        // Cleared so that the last assertion shows the refused type is turned away before any
        // request is sent.
        _h.Assets.Requests.Clear();

        Assert.Null(manager.GetTMPAsset<TextAsset>("ZantoSans_Medium"));
        Assert.Equal([(LogLevel.Warning, "[FontManager] 不支持的 TMP 资产类型: TextAsset")], _h.Lines);
        Assert.Empty(_h.Assets.Requests);
    }
}
