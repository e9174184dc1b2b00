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
    public void Empty_keys_give_nothing_and_log_nothing(string? key)
    {
        var manager = FontManager.Instance;
        _h.Log.Clear();

        Assert.Null(manager.GetFont(key));
        Assert.Null(manager.GetSprite(key));
        Assert.Null(manager.GetAny(key));
        Assert.Empty(_h.Log.Entries);
        Assert.Empty(_h.Assets.Requests);
    }

    [Fact]
    public void A_key_that_does_not_exist_is_tried_again_on_every_request()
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
        Assert.Equal([.. once, .. once], _h.Lines);
        Assert.Equal(["Nope", "Nope"], _h.Assets.Requests);
        Assert.Equal(0, _h.Assets.OpenHandles);
    }

    [Fact]
    public void A_miss_loads_the_font_once_and_later_requests_are_served_from_the_map()
    {
        var medium = AssetHarness.Font("Medium");
        _h.Assets.Add("ZantoSans_Medium", medium);
        var manager = FontManager.Instance;
        _h.Log.Clear();

        Assert.Same(medium, manager.GetFont("ZantoSans_Medium"));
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
    public void Keys_are_matched_exactly()
    {
        _h.Assets.Add("ZantoSans_Medium", AssetHarness.Font("Medium"));
        var manager = FontManager.Instance;
        manager.PreloadFontAssetsBlocking(["ZantoSans_Medium"]);

        Assert.Null(manager.GetAny("zantosans_medium"));
        Assert.Null(manager.GetFont("ZantoSans_Medium "));
    }

    [Fact]
    public void A_font_unloaded_behind_the_manager_is_loaded_again_but_an_unloaded_sprite_font_stays_missing()
    {
        var (demibold, medium, icons) = _h.AddStandardAssets();
        var manager = FontManager.Instance;
        manager.PreloadFontsBlocking();
        demibold.Unload();
        medium.Unload();
        icons.Unload();
        var freshMedium = AssetHarness.Font("Medium 2");
        _h.ReplaceAssets().Add("ZantoSans_Medium", freshMedium).Add("3D-ICON", AssetHarness.Sprite("icons 2"));
        _h.Log.Clear();

        var font = manager.GetFont("ZantoSans_Medium");
        var sprite = manager.GetSprite("3D-ICON");

        Assert.Same(freshMedium, font);
        Assert.Null(manager.GetFont("ZantoSans_Demibold"));
        Assert.Null(sprite);
        Assert.Null(manager.GetAny("3D-ICON"));
        Assert.Equal(["ZantoSans_Medium", "ZantoSans_Demibold"], _h.Assets.Requests);
        Assert.Contains((LogLevel.Warning, "[FontManager] 精灵未加载：3D-ICON，尝试重新加载"), _h.Lines);
    }

    [Fact]
    public void GetAny_never_loads_and_prefers_the_font_map()
    {
        var font = AssetHarness.Font("shared");
        var sprite = AssetHarness.Sprite("shared");
        _h.Assets.Add("shared", font).Add("icons", sprite);
        var manager = FontManager.Instance;
        manager.PreloadSpriteAssetsBlocking(["icons"]);
        _h.Assets.Requests.Clear();
        _h.Log.Clear();

        Assert.Null(manager.GetAny("shared"));
        Assert.Same(sprite, manager.GetAny("icons"));
        Assert.Empty(_h.Assets.Requests);
        Assert.Empty(_h.Log.Entries);

        manager.PreloadFontAssetsBlocking(["shared"]);
        Assert.Same(font, manager.GetAny("shared"));
    }

    [Fact]
    public void GetTMPAsset_routes_by_kind_and_refuses_other_kinds()
    {
        var (_, medium, icons) = _h.AddStandardAssets();
        var manager = FontManager.Instance;
        _h.Log.Clear();

        Assert.Same(medium, manager.GetTMPAsset<FontAsset>("ZantoSans_Medium"));
        Assert.Same(icons, manager.GetTMPAsset<SpriteFontAsset>("3D-ICON"));
        _h.Log.Clear();
        _h.Assets.Requests.Clear();

        Assert.Null(manager.GetTMPAsset<TextAsset>("ZantoSans_Medium"));
        Assert.Equal([(LogLevel.Warning, "[FontManager] 不支持的 TMP 资产类型: TextAsset")], _h.Lines);
        Assert.Empty(_h.Assets.Requests);
    }
}
