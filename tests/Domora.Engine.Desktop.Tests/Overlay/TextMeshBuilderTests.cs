/*
 * Checks the meshes that TextMeshBuilder makes from text elements: position, size, colour, texture
 * orientation, wrapping and staleness. Each test configures an element through NewElement, builds
 * it into a TextMesh and reads the vertices back. The builder and the tests share one glyph atlas,
 * so building one text can outdate the mesh of another; IsCurrent reports that, and a rebuild
 * brings the mesh up to date.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Desktop.Overlay;
using Domora.Engine.Desktop.Tests.Text;
using Domora.Engine.Desktop.Text;
using Domora.Engine.Gui;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Text;

namespace Domora.Engine.Desktop.Tests.Overlay;

/// <summary>3D text: quads in the element's local space, y up, sized in world units.</summary>
public sealed class TextMeshBuilderTests : IDisposable
{
    private readonly HeadlessFrameRunner _host = new();
    /// <summary>
    /// Starts only 64 texels high so that a second text is enough to make it grow in the staleness
    /// test.
    /// </summary>
    private readonly GlyphAtlas _atlas = new(width: 256, height: 64);
    private readonly TextMeshBuilder _builder;

    public TextMeshBuilderTests() => _builder = new TextMeshBuilder(TestFonts.Library, _atlas);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TextIsCentredOnTheObjectUprightAndOneEmTallInWorldUnits()
    {
        var element = NewElement("HH", fontSize: 0.5f, TextAnchor.MiddleCenter);
        var mesh = new TextMesh();
        _builder.Build(element, mesh);

        // Two glyphs, each a quad of 4 vertices and two triangles of 3 indices.
        Assert.Equal(8, mesh.Vertices.Count);
        Assert.Equal(12, mesh.Indices.Count);
        var xs = mesh.Vertices.Select(v => v.Position.X).ToList();
        var ys = mesh.Vertices.Select(v => v.Position.Y).ToList();
        Assert.InRange((xs.Min() + xs.Max()) / 2f, -0.02f, 0.02f);
        Assert.InRange((ys.Min() + ys.Max()) / 2f, -0.03f, 0.03f);

        // Capital height is about 0.73 em.
        Assert.InRange(ys.Max() - ys.Min(), 0.33f, 0.40f);
        Assert.All(mesh.Vertices, v => Assert.Equal(0f, v.Position.Z));
        Assert.All(mesh.Vertices, v => Assert.Equal(Color.Yellow.ToVector4(), v.Color));

        // y up: the top edge of a quad (larger y) samples the top of the glyph (smaller v).
        var quad = mesh.Vertices.Take(4).ToList();
        // Vertex 0 is the top left corner, 1 lies to its right and 3 lies below it; the
        // comparisons depend on that order.
        Assert.True(quad[0].Position.Y > quad[3].Position.Y);
        Assert.True(quad[0].Uv.Y < quad[3].Uv.Y);
        Assert.True(quad[0].Position.X < quad[1].Position.X);
        Assert.True(quad[0].Uv.X < quad[1].Uv.X);
    }

    [Fact]
    public void AMeshGoesStaleWhenItsElementChangesOrTheAtlasGrows()
    {
        var element = NewElement("Room 客厅", fontSize: 1f, TextAnchor.UpperLeft);
        var mesh = new TextMesh();
        _builder.Build(element, mesh);
        Assert.True(_builder.IsCurrent(element, mesh));

        element.Color = Color.White;
        Assert.False(_builder.IsCurrent(element, mesh));
        _builder.Build(element, mesh);
        Assert.True(_builder.IsCurrent(element, mesh));

        var before = _atlas.Texture.Height;
        var other = NewElement("正在初始化热更新资源加载失败", fontSize: 1f, TextAnchor.UpperLeft);
        // The mesh is thrown away; what matters is that these new glyphs are added to the shared
        // atlas and force it to grow.
        _builder.Build(other, new TextMesh());
        Assert.True(_atlas.Texture.Height > before);
        // The element is unchanged, but its coordinates were divided by the old height. Texel row
        // 32 is v = 0.5 in a 64-high atlas and 0.25 in a 128-high one, so the old mesh would
        // sample the wrong rows.
        Assert.False(_builder.IsCurrent(element, mesh));

        // Rebuilt against the grown atlas, the coordinates point at the same texels as before, now normalised anew.
        var texels = mesh.Vertices.Select(v => v.Uv * new Vector2(_atlas.Texture.Width, before)).ToList();
        _builder.Build(element, mesh);
        var rebuilt = mesh.Vertices.Select(v => v.Uv * new Vector2(_atlas.Texture.Width, _atlas.Texture.Height)).ToList();
        Assert.Equal(texels.Count, rebuilt.Count);
        for (var i = 0; i < texels.Count; i++)
        {
            Assert.Equal(texels[i].X, rebuilt[i].X, 3);
            Assert.Equal(texels[i].Y, rebuilt[i].Y, 3);
        }
    }

    [Fact]
    public void WrappingKeepsLinesInsideTheRectangle()
    {
        var element = NewElement("客厅 主卧 次卧 厨房 卫生间 书房", fontSize: 1f, TextAnchor.UpperLeft);
        element.RectSize = new Vector2(4f, 10f);
        var mesh = new TextMesh();
        _builder.Build(element, mesh);

        // A rectangle 4 wide, centred on the object, reaches from x = -2 to 2.
        Assert.All(mesh.Vertices, v => Assert.InRange(v.Position.X, -2f, 2f));
        // The rectangle is 10 high, so its top is at y = 5. With a font size of 1, ink below y = 3
        // is over two ems down, further than a single line at the top would reach.
        Assert.True(mesh.Vertices.Min(v => v.Position.Y) < 5f - 2f, "text did not wrap onto further lines");
    }

    /// <summary>
    /// The 10 by 2 rectangle is wide enough for the short texts; the wrapping test narrows it after
    /// this call.
    /// </summary>
    private static TextElement NewElement(string text, float fontSize, TextAnchor anchor)
    {
        var element = new GameObject("text").AddComponent<TextElement>();
        element.Text = text;
        element.FontSize = fontSize;
        element.Alignment = anchor;
        element.Color = Color.Yellow;
        element.RectSize = new Vector2(10f, 2f);
        return element;
    }
}
