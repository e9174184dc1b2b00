/*
 * Shows where text gets its font and measurer when an element has none of its own. TextSettings is
 * read and written while a HeadlessFrameRunner is alive, and a new runner starts with nothing set,
 * so each test installs the defaults it needs.
 */
using Domora.Engine.Core;
using Domora.Engine.Desktop.Text;
using Domora.Engine.Hosting;
using Domora.Engine.Text;

namespace Domora.Engine.Desktop.Tests.Text;

/// <summary>The global default fonts belong to one world, and text elements fall back to them.</summary>
public sealed class TextSettingsTests
{
    [Fact]
    public void DefaultsBelongToTheWorldThatSetThem()
    {
        var font = FontAsset.FromFile(TestFonts.Path(FontLibrary.RegularFile), "ZantoSans_Medium");
        using (new HeadlessFrameRunner())
        {
            Assert.Null(TextSettings.DefaultFontAsset);
            TextSettings.DefaultFontAsset = font;
            Assert.Same(font, TextSettings.DefaultFontAsset);
        }

        // A second world after the first is disposed: the font set there must not show up here.
        using (new HeadlessFrameRunner())
        {
            Assert.Null(TextSettings.DefaultFontAsset);
            Assert.Null(TextSettings.DefaultSpriteAsset);
        }
    }

    [Fact]
    public void ATextElementUsesItsOwnFontWhilePresentAndTheDefaultOtherwise()
    {
        using var host = new HeadlessFrameRunner();
        var medium = FontAsset.FromFile(TestFonts.Path(FontLibrary.RegularFile), "ZantoSans_Medium");
        var demibold = FontAsset.FromFile(TestFonts.Path(FontLibrary.BoldFile), "ZantoSans_Demibold");
        var element = new GameObject("label").AddComponent<TextElement>();
        Assert.Null(element.ResolvedFont);

        TextSettings.DefaultFontAsset = medium;
        Assert.Same(medium, element.ResolvedFont);

        var version = element.Version;
        element.Font = demibold;
        Assert.Same(demibold, element.ResolvedFont);
        Assert.NotEqual(version, element.Version);

        // The element still refers to the unloaded font, so the fallback depends on the font being
        // alive and not only on Font being null.
        demibold.Unload();
        Assert.Same(medium, element.ResolvedFont);
    }

    [Fact]
    public void PreferredSizeComesFromTheInstalledMeasurer()
    {
        using var host = new HeadlessFrameRunner();
        var element = new GameObject("label").AddComponent<TextElement>();
        element.Text = "正在初始化";
        element.RectSize = new(2.5f, 1f);
        element.FontSize = 1f;

        // This has to come before the measurer is installed, as the failure can only be seen while
        // there is none.
        var missing = Assert.Throws<InvalidOperationException>(() => element.GetPreferredSize());
        Assert.Equal("no text measurer is installed", missing.Message);

        TextSettings.Measurer = new TextMeasurer(TestFonts.Library);
        var size = element.GetPreferredSize();
        Assert.True(size.X <= 2.5f);
        // At font size 1 a width of 2.5 holds two of these characters, so five wrap as 2 + 2 + 1,
        // which is three times the height of one line.
        Assert.Equal(3f * TextSettings.Measurer.Measure("正", null, 1f).Y, size.Y, 3);
    }
}
