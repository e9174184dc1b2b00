using System.Numerics;
using Domora.Engine.Desktop.Text;
using Domora.Engine.Text;

namespace Domora.Engine.Desktop.Overlay;

/// <summary>
/// Builds the quads of a <see cref="TextElement"/> over the shared glyph atlas. Glyphs are rasterised at
/// one pixel size, whatever the element's world size, and the quads scaled to the element's em size.
/// </summary>
/// <example><code>
/// var builder = new TextMeshBuilder(fonts, tessellator.Atlas);
/// if (!builder.IsCurrent(element, mesh)) builder.Build(element, mesh);
/// </code></example>
public sealed class TextMeshBuilder(FontLibrary fonts, GlyphAtlas atlas, int rasterPixelSize = 48)
{
    private readonly TextLayout _layout = new();

    public GlyphAtlas Atlas => atlas;

    /// <summary>Whether <paramref name="mesh"/> still shows <paramref name="element"/> as it is now, over the atlas as it is now.</summary>
    public bool IsCurrent(TextElement element, TextMesh mesh) =>
        mesh.ElementVersion == element.Version && mesh.AtlasHeight == atlas.Texture.Height && ReferenceEquals(mesh.Font, element.ResolvedFont);

    /// <summary>Replaces <paramref name="mesh"/>'s quads with those of <paramref name="element"/>.</summary>
    public void Build(TextElement element, TextMesh mesh)
    {
        mesh.Clear();
        var font = element.ResolvedFont;
        var rect = element.RectSize;
        var pixelsPerUnit = rasterPixelSize / element.FontSize;
        var layoutRect = new Maths.Rect(0f, 0f, rect.X * pixelsPerUnit, rect.Y * pixelsPerUnit);
        _layout.Layout(fonts.TypefaceFor(font), element.Text, rasterPixelSize, element.FontStyle.IsBold(), element.WordWrap ? layoutRect.Width : 0f);
        _layout.Align(layoutRect, element.Alignment);

        // Layout runs in raster pixels from the rectangle's top-left, y down; the element's space is centred, y up.
        var unitsPerPixel = 1f / pixelsPerUnit;
        var origin = new Vector2(-rect.X / 2f, rect.Y / 2f);
        var color = element.Color.ToVector4();
        var glyphs = _layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var placed = glyphs[i];
            var g = atlas.Get(placed.Glyph, rasterPixelSize);
            if (g.IsEmpty)
            {
                continue;
            }

            var left = origin.X + (placed.X + g.OffsetX) * unitsPerPixel;
            var top = origin.Y - (placed.Baseline + g.OffsetY) * unitsPerPixel;
            var right = left + g.Width * unitsPerPixel;
            var bottom = top - g.Height * unitsPerPixel;
            AddQuad(mesh, left, top, right, bottom, g, color);
        }

        // Like the overlay, coordinates are normalised last, against the atlas as the last glyph left it.
        var texelToUv = new Vector2(1f / atlas.Texture.Width, 1f / atlas.Texture.Height);
        var vertices = mesh.Vertices;
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            v.Uv *= texelToUv;
            vertices[i] = v;
        }

        mesh.ElementVersion = element.Version;
        mesh.AtlasHeight = atlas.Texture.Height;
        mesh.Font = font;
    }

    private static void AddQuad(TextMesh mesh, float left, float top, float right, float bottom, in AtlasGlyph g, Vector4 color)
    {
        var first = (uint)mesh.Vertices.Count;
        mesh.Vertices.Add(new TextVertex(new Vector3(left, top, 0f), new Vector2(g.X, g.Y), color));
        mesh.Vertices.Add(new TextVertex(new Vector3(right, top, 0f), new Vector2(g.X + g.Width, g.Y), color));
        mesh.Vertices.Add(new TextVertex(new Vector3(right, bottom, 0f), new Vector2(g.X + g.Width, g.Y + g.Height), color));
        mesh.Vertices.Add(new TextVertex(new Vector3(left, bottom, 0f), new Vector2(g.X, g.Y + g.Height), color));
        mesh.Indices.Add(first);
        mesh.Indices.Add(first + 1);
        mesh.Indices.Add(first + 2);
        mesh.Indices.Add(first);
        mesh.Indices.Add(first + 2);
        mesh.Indices.Add(first + 3);
    }
}
