using System.Numerics;
using Domora.Engine.Desktop.Text;
using Domora.Engine.Gui;
using Domora.Engine.Maths;

namespace Domora.Engine.Desktop.Overlay;

/// <summary>
/// Turns a frame's recorded overlay commands into triangles over one glyph atlas: labels become glyph
/// quads, boxes a panel and border with their text, fills one solid quad. Glyphs land on whole pixels
/// so overlay text stays sharp. Lists are reused, so a steady frame allocates nothing.
/// </summary>
/// <example><code>
/// var tess = new OverlayTessellator(FontLibrary.LoadDefault());
/// var geometry = tess.CreateGeometry();
/// world.PresentOverlay = frame => { tess.Build(frame, geometry); renderer.Draw(geometry); };
/// </code></example>
public sealed class OverlayTessellator
{
    private static readonly GuiStyle FallbackLabel = GuiStyle.DefaultLabel;
    private static readonly GuiStyle FallbackBox = GuiStyle.DefaultBox;

    private readonly FontLibrary _fonts;
    private readonly TextLayout _layout = new();

    public OverlayTessellator(FontLibrary fonts, GlyphAtlas? atlas = null)
    {
        _fonts = fonts;
        Atlas = atlas ?? new GlyphAtlas();
    }

    /// <summary>The glyph atlas every geometry of this tessellator samples; 3D text may share it.</summary>
    public GlyphAtlas Atlas { get; }

    /// <summary>A geometry over this tessellator's atlas, to pass to <see cref="Build"/> every frame.</summary>
    public OverlayGeometry CreateGeometry() => new() { Atlas = Atlas.Texture };

    /// <summary>Replaces <paramref name="geometry"/>'s triangles with those of <paramref name="frame"/>'s commands, in order.</summary>
    public void Build(OverlayFrame frame, OverlayGeometry geometry) => Build(frame.Commands, geometry);

    /// <summary>Replaces <paramref name="geometry"/>'s triangles with those of <paramref name="commands"/>, in order.</summary>
    public void Build(IReadOnlyList<OverlayCommand> commands, OverlayGeometry geometry)
    {
        if (!ReferenceEquals(geometry.Atlas, Atlas.Texture))
        {
            throw new ArgumentException("the geometry samples another atlas than this tessellator's", nameof(geometry));
        }

        geometry.Clear();

        // Index loops: enumerating the read-only list interfaces would box an enumerator every frame.
        for (var c = 0; c < commands.Count; c++)
        {
            var command = commands[c];
            switch (command.Kind)
            {
                case OverlayCommandKind.Fill:
                    AddSolid(geometry, command.Rect, command.Color);
                    break;
                case OverlayCommandKind.Box:
                    AddBox(geometry, command);
                    break;
                case OverlayCommandKind.Label:
                    var style = command.Style ?? FallbackLabel;
                    AddText(geometry, command.Text, style, command.Rect, command.Color);
                    break;
            }
        }

        // Texel coordinates become normalised only now: a glyph added late in the frame may have grown the atlas.
        var texelToUv = new Vector2(1f / Atlas.Texture.Width, 1f / Atlas.Texture.Height);
        var vertices = geometry.Vertices;
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            v.Uv *= texelToUv;
            vertices[i] = v;
        }
    }

    private void AddBox(OverlayGeometry geometry, in OverlayCommand command)
    {
        var r = command.Rect;
        var tint = command.Color;
        AddSolid(geometry, r, OverlaySkin.BoxPanel * tint);
        var border = OverlaySkin.BoxBorder * tint;
        AddSolid(geometry, r with { Height = 1f }, border);
        AddSolid(geometry, r with { Y = r.YMax - 1f, Height = 1f }, border);
        AddSolid(geometry, new Rect(r.X, r.Y + 1f, 1f, r.Height - 2f), border);
        AddSolid(geometry, new Rect(r.XMax - 1f, r.Y + 1f, 1f, r.Height - 2f), border);
        if (!string.IsNullOrEmpty(command.Text))
        {
            var style = command.Style ?? FallbackBox;
            const float p = OverlaySkin.BoxPadding;
            var inner = new Rect(r.X + p, r.Y + p, r.Width - 2f * p, r.Height - 2f * p);
            AddText(geometry, command.Text, style, inner, style.TextColor * tint);
        }
    }

    private void AddText(OverlayGeometry geometry, string? text, GuiStyle style, Rect rect, Color color)
    {
        if (string.IsNullOrEmpty(text) || style.FontSize <= 0 || color.A <= 0f)
        {
            return;
        }

        var size = style.FontSize;
        _layout.Layout(_fonts.Default, text, size, style.FontStyle.IsBold(), style.WordWrap ? rect.Width : 0f);
        _layout.Align(rect, style.Alignment);
        var rgba = color.ToVector4();
        var glyphs = _layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var placed = glyphs[i];
            var g = Atlas.Get(placed.Glyph, size);
            if (g.IsEmpty)
            {
                continue;
            }

            var x = MathF.Round(placed.X) + g.OffsetX;
            var y = MathF.Round(placed.Baseline) + g.OffsetY;
            AddQuad(geometry, new Vector2(x, y), new Vector2(x + g.Width, y + g.Height), new Vector2(g.X, g.Y), new Vector2(g.X + g.Width, g.Y + g.Height), rgba);
        }
    }

    private void AddSolid(OverlayGeometry geometry, Rect rect, Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || color.A <= 0f)
        {
            return;
        }

        var uv = Atlas.SolidTexel;
        AddQuad(geometry, new Vector2(rect.X, rect.Y), new Vector2(rect.XMax, rect.YMax), uv, uv, color.ToVector4());
    }

    private static void AddQuad(OverlayGeometry geometry, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Vector4 color)
    {
        var vertices = geometry.Vertices;
        var first = (uint)vertices.Count;
        vertices.Add(new OverlayVertex(min, uvMin, color));
        vertices.Add(new OverlayVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color));
        vertices.Add(new OverlayVertex(max, uvMax, color));
        vertices.Add(new OverlayVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color));
        var indices = geometry.Indices;
        indices.Add(first);
        indices.Add(first + 1);
        indices.Add(first + 2);
        indices.Add(first);
        indices.Add(first + 2);
        indices.Add(first + 3);
    }
}
