/*
 * Checks that FontManager.SetTextFont sets up the global defaults in TextSettings before it deals
 * with the element it was given. The defaults come first, then the check for an absent element,
 * then the font lookup, which tries to load a font that is not held yet. Installing the defaults,
 * or failing to load them, settles the matter for later calls, whereas finding another default
 * font already in place does not. TextSettings is static, so the tests read and write it directly.
 */
using Domora.Engine.Core;
using Domora.Engine.Logging;
using Domora.Engine.Text;

namespace Domora.Module.Tests.Assets;

public sealed class FontManagerTextDefaultsTests : IDisposable
{
    private readonly AssetHarness _h = new();

    public void Dispose() => _h.Dispose();

    private static TextElement NewElement() => new GameObject("Label").AddComponent<TextElement>();

    [Fact]
    public void TheFirstFontSetInstallsTheDefaultsOnceAndThenSetsTheElementFont()
    {
        var (demibold, medium, icons) = _h.AddStandardAssets();
        var manager = FontManager.Instance;
        manager.PreloadFontsBlocking();
        var first = NewElement();
        var second = NewElement();
        // Drops the creation and preload lines, so that the exact list below holds only what the
        // two calls write.
        _h.Log.Clear();

        manager.SetTextFont(first, "ZantoSans_Demibold");
        manager.SetTextFont(second, "ZantoSans_Medium");

        // The default is the medium font even though the call that installed it asked for the
        // demibold one.
        Assert.Same(medium, TextSettings.DefaultFontAsset);
        Assert.Same(icons, TextSettings.DefaultSpriteAsset);
        Assert.Same(demibold, first.Font);
        Assert.Same(medium, second.Font);
        Assert.Equal(
            [
                (LogLevel.Info, "[FontManager] 设置 TMP_Settings 默认字体为 ZantoSans-Medium"),
                (LogLevel.Info, "[FontManager] 设置 TMP_Settings 默认精灵字体为 3D-ICON"),
            ],
            _h.Lines);
    }

    [Fact]
    public void AnAbsentElementStillGetsTheDefaultsAppliedBeforeTheError()
    {
        var (_, medium, _) = _h.AddStandardAssets();
        var manager = FontManager.Instance;
        manager.PreloadFontsBlocking();
        var destroyed = NewElement();
        // The C# reference stays non-null after this, so the second call below covers an element
        // that the engine regards as gone, beside the plain null.
        EngineObject.DestroyImmediate(destroyed.GameObject);
        _h.Log.Clear();

        manager.SetTextFont(null, "ZantoSans_Medium");
        manager.SetTextFont(destroyed, "ZantoSans_Medium");

        Assert.Same(medium, TextSettings.DefaultFontAsset);
        // Two default lines and two errors: the first call installs the defaults although its
        // element is null, and the second finds them done and only reports its error.
        Assert.Equal(
            [
                (LogLevel.Info, "[FontManager] 设置 TMP_Settings 默认字体为 ZantoSans-Medium"),
                (LogLevel.Info, "[FontManager] 设置 TMP_Settings 默认精灵字体为 3D-ICON"),
                (LogLevel.Error, "[FontManager] TextMeshProUGUI is null"),
                (LogLevel.Error, "[FontManager] TextMeshProUGUI is null"),
            ],
            _h.Lines);
    }

    [Fact]
    public void ADefaultFontChosenElsewhereIsLeftAloneAndTheCheckRepeatsOnEveryCall()
    {
        // The assets are registered but not preloaded, so SetTextFont has to load whatever it
        // needs itself.
        _h.AddStandardAssets();
        var manager = FontManager.Instance;
        var chosen = AssetHarness.Font("chosen");
        TextSettings.DefaultFontAsset = chosen;
        var element = NewElement();

        manager.SetTextFont(element, "ZantoSans_Medium");
        manager.SetTextFont(element, "ZantoSans_Medium");

        Assert.Same(chosen, TextSettings.DefaultFontAsset);
        Assert.Null(TextSettings.DefaultSpriteAsset);
        // With a foreign default font in place the sprite half is skipped altogether: the icons
        // are not even requested, rather than loaded and then discarded.
        Assert.DoesNotContain("3D-ICON", _h.Assets.Requests);

        // Not marked as applied, so once the other default goes away the next call installs ours.
        TextSettings.DefaultFontAsset = null;
        manager.SetTextFont(element, "ZantoSans_Medium");

        // The asset's own name has a hyphen, while the key used to load it has an underscore.
        Assert.Equal("ZantoSans-Medium", TextSettings.DefaultFontAsset?.Name);
        Assert.Equal("3D-ICON", TextSettings.DefaultSpriteAsset?.Name);
    }

    [Fact]
    public void MissingFontsKeepTheElementFontAndTheDefaultsAreNotRetried()
    {
        // Nothing is registered with the harness, so each load fails, for the defaults as well as
        // for the requested font.
        var manager = FontManager.Instance;
        var element = NewElement();
        var current = AssetHarness.Font("current");
        element.Font = current;
        _h.Log.Clear();

        manager.SetTextFont(element, "Nope");
        manager.SetTextFont(element, "Nope");

        Assert.Same(current, element.Font);
        Assert.Null(TextSettings.DefaultFontAsset);
        (LogLevel, string)[] missing =
        [
            (LogLevel.Warning, "[FontManager] 字体未加载：Nope，尝试重新加载"),
            (LogLevel.Warning, "[FontManager] 预加载字体失败：Nope"),
            (LogLevel.Warning, "[FontManager] Font asset 'Nope' not found, keeping current font"),
        ];
        // The first call writes six lines about the defaults, three for the font and three for the
        // sprites, and then three about Nope. The second writes only the last three, so the list
        // has 6 + 3 + 3 = 12 lines. A missing font is tried again on each call, but failed
        // defaults are not.
        Assert.Equal(
            [
                (LogLevel.Warning, "[FontManager] 字体未加载：ZantoSans_Medium，尝试重新加载"),
                (LogLevel.Warning, "[FontManager] 预加载字体失败：ZantoSans_Medium"),
                (LogLevel.Warning, "[FontManager] 未能设置 TMP_Settings 默认字体，ZantoSans_Medium 未加载"),
                (LogLevel.Warning, "[FontManager] 精灵未加载：3D-ICON，尝试重新加载"),
                (LogLevel.Warning, "[FontManager] 预加载精灵字体失败：3D-ICON"),
                (LogLevel.Warning, "[FontManager] 未能设置 TMP_Settings 默认精灵字体，3D-ICON 未加载"),
                .. missing,
                .. missing,
            ],
            _h.Lines);
    }
}
