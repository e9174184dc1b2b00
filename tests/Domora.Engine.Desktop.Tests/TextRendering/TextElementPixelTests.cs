using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Desktop.Tests.Text;
using Domora.Engine.Desktop.Text;
using Domora.Engine.Desktop.TextRendering;
using Domora.Engine.Gui;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Engine.Text;
using Domora.Testing;

namespace Domora.Engine.Desktop.Tests.TextRendering;

/// <summary>Text elements drawn by the GL backend, read back: where the glyphs land and how they meet other geometry.</summary>
[Collection(GlCollection.Name)]
public sealed class TextElementPixelTests(GlThread gl)
{
    private const int W = 320;
    private const int H = 160;
    private const string Text = "Domora 家";
    private static readonly Color Background = new(0.1f, 0.2f, 0.3f, 1f);

    [Fact]
    public void AWhiteElementLightsPixelsInsideItsProjectedTextBoxAndNowhereElse()
    {
        Rect box = default, lastEm = default;
        var pixels = Render(camera =>
        {
            NewElement();
            box = ProjectedTextBox(camera, out lastEm);
        });

        var inside = Count(pixels, box, IsNotBackground);
        Assert.True(inside > 300, $"{inside} text pixels in {box}");
        Assert.Equal(inside, Count(pixels, new Rect(0, 0, W, H), IsNotBackground));

        // The CJK character comes from the fallback font, in the last em of the line.
        Assert.True(Count(pixels, lastEm, IsNotBackground) > 40, $"no glyph in {lastEm}");
        Assert.True(Count(pixels, box, p => Pixels.Near(p, 1f, 1f, 1f, 8)) > 20, "no fully covered white pixels");
    }

    [Theory]
    [InlineData("opaque in front", -1f)]
    [InlineData("opaque behind", 1f)]
    [InlineData("glass behind", 1f)]
    public void TextTestsDepthAgainstTheSceneWithoutWritingIt(string setup, float z)
    {
        var material = setup == "glass behind" ? DefaultMaterials.UnlitTransparent(new Color(0f, 0f, 1f, 0.5f)) : DefaultMaterials.Unlit(Color.Red);
        Rect box = default;
        var pixels = Render(camera =>
        {
            NewElement();
            SceneObjects.CreateMesh("Panel", PrimitiveMeshes.Cube(), material, new Vector3(0f, 0f, z)).Transform.LocalScale = new Vector3(30f, 30f, 0.1f);
            box = ProjectedTextBox(camera, out _);
        });

        // Red and green only come from the white text: the panel has one of them at most, the glass neither.
        var whitish = Count(pixels, box, p => p.R > 40 && p.G > 40);
        switch (setup)
        {
            case "opaque in front":
                Assert.Equal(0, whitish);
                Assert.Equal(W * H, Count(pixels, new Rect(0, 0, W, H), p => Pixels.Near(p, 1f, 0f, 0f)));
                break;
            case "opaque behind":
                Assert.True(whitish > 100, $"{whitish} text pixels over the panel");
                break;
            default:
                // The glass, drawn after the text, also covers the glyph quads' empty texels: the text left no depth behind.
                Assert.True(whitish > 100, $"{whitish} text pixels before the glass");
                Assert.Equal(0, Count(pixels, new Rect(0, 0, W, H), p => Pixels.Near(p, Background.R, Background.G, Background.B, 1)));
                break;
        }
    }

    private static TextElement NewElement()
    {
        var element = new GameObject("label").AddComponent<TextElement>();
        element.Text = Text;
        element.FontSize = 1f;
        element.RectSize = new Vector2(8f, 2f);
        element.Alignment = TextAnchor.MiddleCenter;
        element.Color = Color.White;
        return element;
    }

    // The measured line box, centred on the object, projected to pixels and grown by two pixels for
    // glyphs that reach a little past it; also the last em of the line, where the CJK glyph sits.
    private static Rect ProjectedTextBox(Camera camera, out Rect lastEm)
    {
        var size = new TextMeasurer(TestFonts.Library).Measure(Text, null, 1f);
        var min = camera.WorldToScreenPoint(new Vector3(-size.X / 2f, -size.Y / 2f, 0f));
        var max = camera.WorldToScreenPoint(new Vector3(size.X / 2f, size.Y / 2f, 0f));
        var emStart = camera.WorldToScreenPoint(new Vector3(size.X / 2f - 1f, 0f, 0f));
        lastEm = new Rect(emStart.X, min.Y, max.X - emStart.X, max.Y - min.Y);
        return new Rect(min.X - 2f, min.Y - 2f, max.X - min.X + 4f, max.Y - min.Y + 4f);
    }

    private static int Count(byte[] pixels, Rect area, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var count = 0;
        for (var y = Math.Max(0, (int)area.Y); y < Math.Min(H, (int)MathF.Ceiling(area.YMax)); y++)
        {
            for (var x = Math.Max(0, (int)area.X); x < Math.Min(W, (int)MathF.Ceiling(area.XMax)); x++)
            {
                if (test(Pixels.At(pixels, W, x, y)))
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static bool IsNotBackground((byte R, byte G, byte B, byte A) p) => !Pixels.Near(p, Background.R, Background.G, Background.B);

    /// <summary>One frame of a 320 × 160 screen seen by a camera 6 units before the origin, with the text feature; returns the frame's pixels.</summary>
    private byte[] Render(Action<Camera> build)
    {
        byte[] pixels = [];
        gl.Run(() =>
        {
            using var host = new HeadlessFrameRunner();
            host.World.Screen.SetSize(W, H);
            var pipeline = new ForwardRenderer(gl.Backend);
            pipeline.Attach(host.World);
            var feature = new TextElementFeature(TestFonts.Library, new GlyphAtlas());
            pipeline.AddFeature(feature);
            var camera = SceneObjects.CreateMainCamera(new Vector3(0f, 0f, -6f), Vector3.Zero);
            camera.BackgroundColor = Background;
            build(camera);
            host.Step();
            pixels = gl.Backend.ReadFrame();
            pipeline.RemoveFeature(feature);
        });
        return pixels;
    }
}
