using Domora.Engine.Core;

namespace Domora.Engine.Text;

/// <summary>
/// A sheet of icon glyphs that text can embed inline: an RGBA image (row 0 at the top) and a table
/// of glyphs found by name or by character. An unloaded asset reads as missing.
/// </summary>
public sealed class SpriteFontAsset : EngineObject
{
    private readonly Dictionary<string, SpriteGlyph> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SpriteGlyph> _byUnicode = new();
    private readonly List<SpriteGlyph> _glyphs;
    private byte[] _pixels;

    public SpriteFontAsset(string name, byte[] rgbaPixels, int width, int height, IEnumerable<SpriteGlyph> glyphs)
    {
        ArgumentNullException.ThrowIfNull(rgbaPixels);
        if (width <= 0 || height <= 0 || rgbaPixels.Length != (long)width * height * 4)
        {
            throw new ArgumentException($"sprite sheet {name}: {rgbaPixels.Length} bytes do not make a {width}x{height} RGBA image", nameof(rgbaPixels));
        }

        Name = name;
        Width = width;
        Height = height;
        _pixels = rgbaPixels;
        _glyphs = new List<SpriteGlyph>(glyphs);
        foreach (var g in _glyphs)
        {
            var r = g.Rect;
            if (r.X < 0 || r.Y < 0 || r.Width <= 0 || r.Height <= 0 || r.XMax > width || r.YMax > height)
            {
                throw new ArgumentException($"sprite {g.Name} of {name}: rectangle ({r.X}, {r.Y}, {r.Width}, {r.Height}) lies outside the {width}x{height} sheet", nameof(glyphs));
            }

            if (!_byName.TryAdd(g.Name, g))
            {
                throw new ArgumentException($"sprite {g.Name} appears twice in {name}", nameof(glyphs));
            }

            if (g.Unicode != 0 && !_byUnicode.TryAdd(g.Unicode, g))
            {
                throw new ArgumentException($"sprites of {name} share the character U+{g.Unicode:X4}", nameof(glyphs));
            }
        }
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, four per pixel, row 0 at the top; empty once unloaded.</summary>
    public ReadOnlyMemory<byte> Pixels => _pixels;

    public IReadOnlyList<SpriteGlyph> Glyphs => _glyphs;

    public bool TryGetGlyph(string name, out SpriteGlyph glyph) => _byName.TryGetValue(name, out glyph);

    public bool TryGetGlyph(int unicode, out SpriteGlyph glyph) => _byUnicode.TryGetValue(unicode, out glyph);

    /// <summary>Drops the image; every holder of the asset then sees it as no longer present.</summary>
    public void Unload()
    {
        _pixels = Array.Empty<byte>();
        IsAlive = false;
    }

    public override string ToString() => Name;
}
