using System.Text;
using Domora.Engine.Desktop.Text;

namespace Domora.Engine.Desktop.Tests.Text;

/// <summary>Line breaking: between words, between CJK characters, around punctuation, and at line feeds.</summary>
public sealed class TextLayoutTests
{
    private const float Size = 20f;

    /// <param name="fits">Text whose width (plus half a pixel) is the wrap width; null for no wrapping.</param>
    /// <param name="expected">The visible characters of each line, lines separated by '|'.</param>
    [Theory]
    [InlineData("aaaa bbbb cccc", "bbbb", "aaaa|bbbb|cccc")]
    [InlineData("aaaa bbbb cccc", "aaaa bbbb", "aaaabbbb|cccc")]
    [InlineData("aaaa     bbbb", "bbbb", "aaaa|bbbb")]
    [InlineData("aaaaaaaaaa", "aaaa", "aaaa|aaaa|aa")]
    [InlineData("正在初始化", "正在", "正在|初始|化")]
    [InlineData("正在。", "正在", "正|在。")]
    [InlineData("在（正）", "在（", "在|（正|）")]
    [InlineData("Code 重连中", "Code 重", "Code重|连中")]
    [InlineData("ab\ncd", null, "ab|cd")]
    [InlineData("ab\n", null, "ab|")]
    [InlineData("\nab", null, "|ab")]
    [InlineData("", null, "")]
    public void LinesBreakWhereTheTextAllows(string text, string? fits, string expected)
    {
        var typeface = TestFonts.Library.Default;
        var wrap = fits is null ? 0f : new TextMeasurer(TestFonts.Library).Measure(fits, null, Size).X + 0.5f;
        var layout = new TextLayout();
        layout.Layout(typeface, text, Size, bold: false, wrap);

        var visible = text.Where(c => c is not (' ' or '\n')).ToArray();
        var lines = new StringBuilder();
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            lines.Append(i == 0 ? string.Empty : "|");
            lines.Append(visible, line.FirstGlyph, line.GlyphCount);
            if (wrap > 0f && line.GlyphCount > 1)
            {
                Assert.True(line.Width <= wrap, $"line {line} is wider than {wrap}");
            }
        }

        Assert.Equal(expected, lines.ToString());
        Assert.Equal(layout.Lines.Count * layout.LineHeight, layout.Height);
    }

    [Fact]
    public void MeasuredSizeGrowsByWholeLinesWhenWrapping()
    {
        var measurer = new TextMeasurer(TestFonts.Library);
        var one = measurer.Measure("正在初始化", null, Size);
        var wrapped = measurer.Measure("正在初始化", null, Size, maxWidth: one.X / 2f);

        Assert.Equal(3f * one.Y, wrapped.Y, 3);
        Assert.True(wrapped.X <= one.X / 2f);

        // Sizes scale with the em size, so world-unit text measures the same way as pixels.
        var small = measurer.Measure("正在初始化", null, Size / 40f);
        Assert.Equal(one.X / 40f, small.X, 3);
        Assert.Equal(one.Y / 40f, small.Y, 3);
    }
}
