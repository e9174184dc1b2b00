using System.Text;
using Domora.Engine.Gui;
using Domora.Engine.Maths;

namespace Domora.Engine.Desktop.Text;

/// <summary>A glyph placed by <see cref="TextLayout"/>: its origin on the baseline, in layout units (y down).</summary>
public readonly record struct PlacedGlyph(ResolvedGlyph Glyph, float X, float Baseline);

/// <summary>One laid-out line: its run of <see cref="TextLayout.Glyphs"/> and its width without trailing spaces.</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float Width);

/// <summary>
/// Lays text out in lines: explicit line feeds, optional wrapping at a width (between words, and
/// between any two CJK characters, which have no spaces), kerning within a face, line height of the
/// typeface's first font. Units are those of the em size. Reuse one instance; it keeps its lists.
/// </summary>
public sealed class TextLayout
{
    private readonly List<Item> _items = new();
    private readonly List<TextLine> _lines = new();
    private readonly List<PlacedGlyph> _glyphs = new();

    /// <summary>Visible glyphs (spaces and line feeds take room but place nothing).</summary>
    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs;

    /// <summary>Width of the widest line, trailing spaces excluded.</summary>
    public float Width { get; private set; }

    /// <summary>Line count times line height (one line for empty text).</summary>
    public float Height => _lines.Count * LineHeight;

    public float LineHeight { get; private set; }

    /// <summary>Distance from a line's top to its baseline.</summary>
    public float Ascent { get; private set; }

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Lays <paramref name="text"/> out from (0, 0), lines left-aligned, wrapping at <paramref name="wrapWidth"/> when above zero.</summary>
    public void Layout(Typeface typeface, string text, float emSize, bool bold, float wrapWidth)
    {
        _items.Clear();
        _lines.Clear();
        _glyphs.Clear();
        var primary = typeface.Primary;
        var scale = primary.ScaleForEm(emSize);
        Ascent = primary.Ascent * scale;
        LineHeight = (primary.Ascent - primary.Descent + primary.LineGap) * scale;
        Width = 0f;
        Collect(typeface, text, emSize, bold);
        BreakLines(wrapWidth);
    }

    /// <summary>Moves the laid-out lines into <paramref name="rect"/> at <paramref name="anchor"/>; call once after <see cref="Layout"/>.</summary>
    public void Align(Rect rect, TextAnchor anchor)
    {
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        var dy = rect.Y + row * 0.5f * (rect.Height - Height);
        foreach (var line in _lines)
        {
            var dx = rect.X + column * 0.5f * (rect.Width - line.Width);
            for (int g = line.FirstGlyph, end = g + line.GlyphCount; g < end; g++)
            {
                var p = _glyphs[g];
                _glyphs[g] = p with { X = p.X + dx, Baseline = p.Baseline + dy };
            }
        }
    }

    private void Collect(Typeface typeface, string text, float emSize, bool bold)
    {
        var previousGlyph = default(ResolvedGlyph);
        var hasPrevious = false;
        var span = text.AsSpan();
        while (!span.IsEmpty)
        {
            Rune.DecodeFromUtf16(span, out var rune, out var consumed);
            span = span[consumed..];
            var cp = rune.Value;
            if (cp == '\r' || (cp < 32 && cp is not '\n' and not '\t'))
            {
                continue;
            }

            var cls = CharClasses.Of(cp);
            if (cls == CharClass.Newline)
            {
                _items.Add(new Item(default, 0f, 0f, cls));
                hasPrevious = false;
                continue;
            }

            var glyph = typeface.Resolve(cp == '\t' ? ' ' : cp, bold);
            var scale = glyph.Face.ScaleForEm(emSize);
            var advance = glyph.Face.Advance(glyph.Glyph) * scale + (glyph.Embolden ? SyntheticBold.ExtraAdvance(emSize) : 0f);
            if (cp == '\t')
            {
                // A tab is as wide as four spaces; nothing in this system aligns to tab stops.
                advance *= 4f;
            }

            var kern = hasPrevious && ReferenceEquals(previousGlyph.Face, glyph.Face)
                ? glyph.Face.Kerning(previousGlyph.Glyph, glyph.Glyph) * scale
                : 0f;
            _items.Add(new Item(glyph, advance, kern, cls));
            previousGlyph = glyph;
            hasPrevious = true;
        }
    }

    private void BreakLines(float wrapWidth)
    {
        var wrap = wrapWidth > 0f;
        var n = _items.Count;
        var start = 0;
        while (true)
        {
            var x = 0f;
            var lastBreak = -1;
            var end = n;
            var next = n;
            var soft = false;
            for (var j = start; j < n; j++)
            {
                var item = _items[j];
                if (item.Class == CharClass.Newline)
                {
                    end = j;
                    next = j + 1;
                    break;
                }

                if (j > start && CharClasses.CanBreakBetween(_items[j - 1].Class, item.Class))
                {
                    lastBreak = j;
                }

                var step = (j > start ? item.Kern : 0f) + item.Advance;
                if (wrap && j > start && item.Class != CharClass.Space && x + step > wrapWidth)
                {
                    end = next = lastBreak > start ? lastBreak : j;
                    soft = true;
                    break;
                }

                x += step;
            }

            EmitLine(start, end);
            if (end == n)
            {
                return;
            }

            start = next;
            if (soft)
            {
                // A wrapped line does not start with the spaces it broke at.
                while (start < n && _items[start].Class == CharClass.Space)
                {
                    start++;
                }

                if (start >= n)
                {
                    return;
                }
            }
        }
    }

    private void EmitLine(int start, int end)
    {
        var baseline = _lines.Count * LineHeight + Ascent;
        var pen = 0f;
        var width = 0f;
        var firstGlyph = _glyphs.Count;
        for (var k = start; k < end; k++)
        {
            var item = _items[k];
            if (k > start)
            {
                pen += item.Kern;
            }

            if (item.Class != CharClass.Space)
            {
                _glyphs.Add(new PlacedGlyph(item.Glyph, pen, baseline));
                pen += item.Advance;
                width = pen;
            }
            else
            {
                pen += item.Advance;
            }
        }

        _lines.Add(new TextLine(firstGlyph, _glyphs.Count - firstGlyph, width));
        Width = Math.Max(Width, width);
    }

    private readonly record struct Item(ResolvedGlyph Glyph, float Advance, float Kern, CharClass Class);
}
