using System.Numerics;
using Domora.Engine.Desktop.Overlay;

namespace Domora.Engine.Desktop.Text;

/// <summary>Where a rasterised glyph sits in the atlas (texels) and where its box sits relative to its origin on the baseline (pixels, y down).</summary>
public readonly record struct AtlasGlyph(int X, int Y, int Width, int Height, int OffsetX, int OffsetY)
{
    public bool IsEmpty => Width == 0 || Height == 0;
}

/// <summary>
/// Glyph coverage rasterised on demand, per face, glyph, pixel size and synthetic weight, into one
/// <see cref="CoverageAtlas"/> that also holds an always-opaque block for solid fills. The atlas keeps
/// its width and grows in height; a glyph never moves once placed, so its texel rectangle stays valid
/// and only normalised coordinates have to be taken against the current height.
/// </summary>
public sealed class GlyphAtlas
{
    private const int Padding = 1;
    private const int SolidBlockSize = 4;

    private readonly Dictionary<GlyphKey, AtlasGlyph> _glyphs = new();
    private readonly ShelfPacker _packer;
    private readonly int _maxHeight;
    private byte[] _scratch = new byte[64 * 64];

    public GlyphAtlas(int width = 1024, int height = 512, int maxHeight = 8192)
    {
        if (width < SolidBlockSize + Padding || height < SolidBlockSize + Padding || maxHeight < height)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"atlas {width}x{height} (up to {maxHeight}) is too small");
        }

        Texture = new CoverageAtlas(width, height);
        _packer = new ShelfPacker(width);
        _maxHeight = maxHeight;
        var (x, y) = Allocate(SolidBlockSize, SolidBlockSize);
        for (var row = 0; row < SolidBlockSize; row++)
        {
            Texture.Pixels.AsSpan((y + row) * width + x, SolidBlockSize).Fill(255);
        }

        // The centre of the block: even a bilinear sample there reads only opaque texels.
        SolidTexel = new Vector2(x + SolidBlockSize / 2f, y + SolidBlockSize / 2f);
        Texture.Touch();
    }

    public CoverageAtlas Texture { get; }

    /// <summary>A texel position (not normalised) whose coverage is 255.</summary>
    public Vector2 SolidTexel { get; }

    /// <summary>Number of distinct glyphs rasterised so far.</summary>
    public int GlyphCount => _glyphs.Count;

    /// <summary>The atlas entry of a glyph at a pixel size, rasterising it on first use.</summary>
    public AtlasGlyph Get(in ResolvedGlyph glyph, int pixelSize)
    {
        var key = new GlyphKey(glyph.Face, glyph.Glyph, pixelSize, glyph.Embolden);
        if (_glyphs.TryGetValue(key, out var entry))
        {
            return entry;
        }

        entry = Rasterize(glyph, pixelSize);
        _glyphs.Add(key, entry);
        return entry;
    }

    private AtlasGlyph Rasterize(in ResolvedGlyph glyph, int pixelSize)
    {
        var scale = glyph.Face.ScaleForEm(pixelSize);
        var (x0, y0, x1, y1) = glyph.Face.BitmapBox(glyph.Glyph, scale);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0)
        {
            return new AtlasGlyph(0, 0, 0, 0, x0, y0);
        }

        var dilation = glyph.Embolden ? SyntheticBold.Dilation(pixelSize) : 0;
        var outWidth = w + dilation;
        var (ax, ay) = Allocate(outWidth, h);
        var stride = Texture.Width;
        var target = Texture.Pixels.AsSpan(ay * stride + ax);
        if (dilation == 0)
        {
            glyph.Face.Rasterize(glyph.Glyph, scale, target, w, h, stride);
        }
        else
        {
            if (_scratch.Length < w * h)
            {
                _scratch = new byte[w * h];
            }

            var scratch = _scratch.AsSpan(0, w * h);
            glyph.Face.Rasterize(glyph.Glyph, scale, scratch, w, h, w);
            SyntheticBold.Dilate(scratch, w, h, dilation, target, stride);
        }

        Texture.Touch();
        return new AtlasGlyph(ax, ay, outWidth, h, x0, y0);
    }

    private (int X, int Y) Allocate(int w, int h)
    {
        var (x, y) = _packer.Pack(w + Padding, h + Padding);
        var needed = y + h + Padding;
        if (needed > Texture.Height)
        {
            var height = Texture.Height;
            while (height < needed && height < _maxHeight)
            {
                height = Math.Min(height * 2, _maxHeight);
            }

            if (height < needed)
            {
                throw new InvalidOperationException($"glyph atlas is full: {_glyphs.Count} glyphs fill {Texture.Width}x{Texture.Height}, the largest allowed is {Texture.Width}x{_maxHeight}");
            }

            Texture.GrowTo(height);
        }

        return (x, y);
    }

    private readonly record struct GlyphKey(FontFace Face, int Glyph, int PixelSize, bool Embolden);
}
