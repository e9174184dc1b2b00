/*
 * Rasterises real glyphs from the shared test fonts and then reads the atlas pixels under them, so
 * the checks rest on ink and not only on rectangles. Two tests draw a GUI label through
 * OverlayRecorder and examine the quads it returns; the other two resolve glyphs from the typeface
 * and call GlyphAtlas.Get directly. Atlases are made per test, while the font library is shared.
 * Ink sums coverage for comparing weights, and Copy takes the bytes of a rectangle for exact
 * comparison.
 */
using Domora.Engine.Desktop.Overlay;
using Domora.Engine.Desktop.Tests.Overlay;
using Domora.Engine.Desktop.Text;
using Domora.Engine.Gui;
using Domora.Engine.Maths;
using Domora.Testing;

namespace Domora.Engine.Desktop.Tests.Text;

/// <summary>Glyphs rasterised into the atlas on demand: CJK coverage, bold, and growth of the atlas.</summary>
public sealed class GlyphAtlasTests
{
    [Fact]
    public void ChineseStatusTextRasterisesFromTheCjkFont()
    {
        using var recorder = new OverlayRecorder();
        var style = new GuiStyle { FontSize = 24, FontStyle = FontStyle.Bold };
        var quads = recorder.Draw(() => Gui.Gui.Label(new Rect(50f, 50f, 400f, 100f), "正在初始化", style));

        Assert.Equal(5, quads.Count);
        Assert.All(quads, q => Assert.True(q.Coverage(recorder.Atlas.Texture) > 0, $"no coverage under {q.Texels}"));
        Assert.All(quads, q => Assert.InRange(q.Screen.Width, 18f, 28f));
        foreach (var c in "正在初始化")
        {
            // Bold is asked for, yet the regular CJK face is expected, because that family has no
            // bold design of its own.
            Assert.Same(TestFonts.Library.Default.Families[1].Regular, TestFonts.Library.Default.Resolve(c, bold: true).Face);
        }
    }

    [Theory]
    [InlineData('H')] // the Latin family ships a bold design
    [InlineData('正')] // the CJK font has none: bold is synthesised
    public void BoldGlyphsCarryMoreInkThanRegularOnes(char c)
    {
        var atlas = new GlyphAtlas();
        var typeface = TestFonts.Library.Default;
        var regular = typeface.Resolve(c, bold: false);
        var bold = typeface.Resolve(c, bold: true);

        Assert.Equal(c == '正', bold.Embolden);
        Assert.True(Ink(atlas, bold) > Ink(atlas, regular) * 1.15);
    }

    [Fact]
    public void GrowingTheAtlasKeepsEarlierGlyphsWhereTheirCoordinatesPoint()
    {
        // Small enough to force growth: the 19 new characters at size 20 would take 19 * 400 =
        // 7600 pixels as em squares, against 128 * 32 = 4096.
        var atlas = new GlyphAtlas(width: 128, height: 32);
        using var recorder = new OverlayRecorder(atlas);
        var style = new GuiStyle { FontSize = 20 };
        var first = recorder.Draw(() => Gui.Gui.Label(new Rect(0f, 0f, 400f, 40f), "ABC", style));
        // ToList runs the copying now. Left lazy, it would read the pixels after the growth and
        // compare the atlas with itself.
        var before = first.Select(q => (q.Texels, Pixels: Copy(atlas.Texture, q.Texels))).ToList();
        var heightBefore = atlas.Texture.Height;

        // Many new glyphs in one label: the atlas grows while that label is being built.
        var many = recorder.Draw(() => Gui.Gui.Label(new Rect(0f, 0f, 800f, 40f), "正在初始化热更新资源加载失败重连中尝试", style));
        Assert.True(atlas.Texture.Height > heightBefore, "the atlas did not grow");
        Assert.All(many, q => Assert.True(q.Coverage(atlas.Texture) > 0, $"glyph at {q.Texels} samples empty atlas"));

        var again = recorder.Draw(() => Gui.Gui.Label(new Rect(0f, 0f, 400f, 40f), "ABC", style));
        Assert.Equal(before.Select(b => b.Texels), again.Select(q => q.Texels));
        for (var i = 0; i < before.Count; i++)
        {
            Assert.Equal(before[i].Pixels, Copy(atlas.Texture, again[i].Texels));
        }
    }

    [Fact]
    public void AFullAtlasSaysSoInsteadOfOverwritingGlyphs()
    {
        // Even at the height limit there are 64 * 64 = 4096 pixels, while 19 em squares of 24 need
        // 10944, so the loop must run out of room.
        var atlas = new GlyphAtlas(width: 64, height: 32, maxHeight: 64);
        var typeface = TestFonts.Library.Default;

        var failure = Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var c in "正在初始化热更新资源加载失败重连中尝试")
            {
                atlas.Get(typeface.Resolve(c, bold: false), 24);
            }
        });
        Assert.StartsWith("glyph atlas is full", failure.Message);
        // The atlas has grown from 32 to its limit before it refuses.
        Assert.Equal(64, atlas.Texture.Height);
    }

    private static long Ink(GlyphAtlas atlas, ResolvedGlyph glyph)
    {
        var g = atlas.Get(glyph, 32);
        return new Quad(default, new Rect(g.X, g.Y, g.Width, g.Height), default, false).Coverage(atlas.Texture);
    }

    private static byte[] Copy(CoverageAtlas atlas, Rect texels)
    {
        var bytes = new List<byte>();
        for (var y = (int)texels.Y; y < (int)texels.YMax; y++)
        {
            // Coverage is one byte per pixel in rows of Width, so a row of the rectangle starts at
            // y * Width + x.
            bytes.AddRange(atlas.Pixels.AsSpan(y * atlas.Width + (int)texels.X, (int)texels.Width).ToArray());
        }

        return bytes.ToArray();
    }
}
