using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Engine.Text;
using static Domora.Module.Tests.Render.FeaturePixelScene;
using Domora.Testing;

namespace Domora.Module.Tests.Render;

/// <summary>A sprite glyph drawn as a textured quad by the GL backend, read back.</summary>
[Collection(GlCollection.Name)]
public sealed class SpriteGlyphPixelTests(GlThread gl)
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// A 3 × 2 sheet, top row red, green, blue and bottom row red, yellow, white; glyph "icon" is its
    /// right 2 × 2 square, so each quarter of the quad has its own colour.
    /// </summary>
    private static SpriteFontAsset Sheet() => new(
        "icons",
        [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 0, 0, 255, 255, 255, 0, 255, 255, 255, 255, 255],
        3,
        2,
        [new SpriteGlyph("icon", 0xE001, new Rect(1f, 0f, 2f, 2f), 2f, Vector2.Zero)]);

    [Fact]
    public void TheGlyphShowsItsSheetColoursUprightOverAWallInFrontOfIt()
    {
        var sheet = Sheet();
        sheet.TryGetGlyph("icon", out var glyph);
        var pixels = RenderFrame(gl, () => [], _ =>
        {
            // The wall stands between the camera (z = -10) and the glyph, covering its middle.
            SceneObjects.CreateMesh("Wall", PrimitiveMeshes.Cube(3f), DefaultMaterials.Unlit(Grey), new Vector3(0f, 0f, -4f));
            SceneObjects.CreateMesh("Glyph", SpriteGlyphQuads.Quad(sheet, glyph, 4f), DefaultMaterials.UnlitTexturedOverlay(SpriteGlyphQuads.SheetTexture(sheet)));
        });

        // Sampling between texels blends in a little of the neighbour: a few levels at most.
        Assert.All(
            new[] { (-1f, 1f, 0, 255, 0), (1f, 1f, 0, 0, 255), (-1f, -1f, 255, 255, 0), (1f, -1f, 255, 255, 255) },
            c =>
            {
                var p = At(pixels, c.Item1, c.Item2);
                Assert.True(Math.Abs(p.R - c.Item3) <= 6 && Math.Abs(p.G - c.Item4) <= 6 && Math.Abs(p.B - c.Item5) <= 6, $"at ({c.Item1}, {c.Item2}): {p}");
            });
        Assert.True(IsBlack(At(pixels, 3f, 0f)), $"nothing beside the quad: {At(pixels, 3f, 0f)}");
    }

    [Fact]
    public void TransparentSheetPixelsLeaveWhatIsBehindThem()
    {
        // One glyph whose left half is see-through.
        var sheet = new SpriteFontAsset("icons", [255, 0, 0, 0, 0, 255, 0, 255], 2, 1, [new SpriteGlyph("half", 0, new Rect(0f, 0f, 2f, 1f), 2f, Vector2.Zero)]);
        sheet.TryGetGlyph("half", out var glyph);
        var pixels = RenderFrame(gl, () => [], _ =>
        {
            SceneObjects.CreateMesh("Wall", PrimitiveMeshes.Cube(6f), DefaultMaterials.Unlit(Grey), new Vector3(0f, 0f, -4f));
            SceneObjects.CreateMesh("Glyph", SpriteGlyphQuads.Quad(sheet, glyph, 2f), DefaultMaterials.UnlitTexturedOverlay(SpriteGlyphQuads.SheetTexture(sheet)));
        });

        var left = At(pixels, -1f, 0f);
        var right = At(pixels, 1f, 0f);
        Assert.True(left.R is > 120 and < 136 && left.G is > 120 and < 136, $"the wall's grey through the clear half: {left}");
        Assert.True(right.R < 6 && right.G > 249 && right.B < 6, $"the glyph's green on the opaque half: {right}");
    }
}
