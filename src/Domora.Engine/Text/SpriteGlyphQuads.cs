using System.Numerics;
using System.Runtime.CompilerServices;
using Domora.Engine.Rendering;

namespace Domora.Engine.Text;

/// <summary>
/// Draws sprite glyphs as textured quads: the sheet as a texture (one per asset, shared by every
/// quad) and a quad mesh whose texture coordinates frame one glyph.
/// </summary>
public static class SpriteGlyphQuads
{
    private static readonly ConditionalWeakTable<SpriteFontAsset, Texture2D> _sheets = new();

    /// <summary>The sheet of <paramref name="sprites"/> as a texture, made on first use.</summary>
    public static Texture2D SheetTexture(SpriteFontAsset sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        return _sheets.GetValue(sprites, MakeSheet);
    }

    /// <summary>
    /// A quad in the x-y plane centred on the origin, <paramref name="height"/> tall and as wide as the
    /// glyph's proportions ask, showing <paramref name="glyph"/> upright when seen from -z.
    /// </summary>
    public static Mesh Quad(SpriteFontAsset sprites, SpriteGlyph glyph, float height)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        var r = glyph.Rect;
        var h = height / 2f;
        var w = h * r.Width / r.Height;
        var u0 = r.X / sprites.Width;
        var u1 = r.XMax / sprites.Width;

        // The sheet's rows count from the top, the texture's from the bottom.
        var vTop = 1f - (r.Y / sprites.Height);
        var vBottom = 1f - (r.YMax / sprites.Height);
        var mesh = new Mesh { Name = "Sprite:" + glyph.Name };
        mesh.Vertices = [new(-w, -h, 0f), new(w, -h, 0f), new(w, h, 0f), new(-w, h, 0f)];
        mesh.SetUv([new(u0, vBottom), new(u1, vBottom), new(u1, vTop), new(u0, vTop)]);
        mesh.SetNormals([-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ]);
        mesh.SetTriangles([0, 2, 1, 0, 3, 2]);
        return mesh;
    }

    private static Texture2D MakeSheet(SpriteFontAsset sprites)
    {
        var texture = new Texture2D(sprites.Width, sprites.Height) { Name = sprites.Name };
        var source = sprites.Pixels.Span;
        var row = sprites.Width * 4;
        for (var y = 0; y < sprites.Height; y++)
        {
            source.Slice(y * row, row).CopyTo(texture.Pixels.AsSpan((sprites.Height - 1 - y) * row, row));
        }

        texture.Apply();
        return texture;
    }
}
