using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using static Domora.Module.Tests.Render.FeaturePixelScene;
using Domora.Testing;

namespace Domora.Module.Tests.Render;

/// <summary>The polygon overlay drawn by the GL backend with the batch shader, read back.</summary>
[Collection(GlCollection.Name)]
public sealed class PolygonPixelTests(GlThread gl) : IDisposable
{
    public void Dispose() => DrawRectangleFeature.ClearAllPolygons();

    [Fact]
    public void ThreeHundredPolygonsCompositeInOrderAcrossThreeBlits()
    {
        DrawRectangleFeature.ClearAllPolygons();
        for (var i = 0; i < 300; i++)
        {
            // Polygon 0 (first batch) and 299 (third batch) share a square; 100 and 200 share another,
            // 130 (second batch) is alone; the rest are out in one corner under the last of them.
            var (x, y) = i switch
            {
                0 or 299 => (-5f, 2f),
                100 or 200 => (0f, 2f),
                130 => (5f, 2f),
                _ => (-5f, -3f),
            };
            DrawRectangleFeature.AddPolygon(i, PolygonScene.Square(x, y, 2f), Shade(i), false, true);
        }

        var pixels = RenderFrame(gl, Features);

        Assert.True(Near(At(pixels, -5f, 2f), Shade(299)), $"{At(pixels, -5f, 2f)}");
        Assert.True(Near(At(pixels, 0f, 2f), Shade(200)), $"{At(pixels, 0f, 2f)}");
        Assert.True(Near(At(pixels, 5f, 2f), Shade(130)), $"{At(pixels, 5f, 2f)}");
        Assert.True(Near(At(pixels, -5f, -3f), Shade(298)), $"{At(pixels, -5f, -3f)}");
        Assert.True(IsBlack(At(pixels, 5f, -3f)));
    }

    [Fact]
    public void UpdatingAAfterAddingBDrawsAOverB()
    {
        DrawRectangleFeature.ClearAllPolygons();
        DrawRectangleFeature.AddPolygon("A", PolygonScene.Square(-1f, 0f, 4f), Color.Red, false, true);
        DrawRectangleFeature.AddPolygon("B", PolygonScene.Square(1f, 0f, 4f), Color.Blue, false, true);
        var before = RenderFrame(gl, Features);
        DrawRectangleFeature.AddPolygon("A", PolygonScene.Square(-1f, 0f, 4f), Color.Red, false, true);
        var after = RenderFrame(gl, Features);

        Assert.True(Near(At(before, 0f, 0f), Color.Blue));
        Assert.True(Near(At(after, 0f, 0f), Color.Red));
        Assert.True(Near(At(after, 2.5f, 0f), Color.Blue));
    }

    [Fact]
    public void APolygonBehindTheCameraDrawsNothing()
    {
        DrawRectangleFeature.ClearAllPolygons();
        DrawRectangleFeature.AddPolygon("behind", PolygonScene.Square(0f, 0f, 6f, -20f), Color.White, true, true);

        // Perspective: an orthographic projection has no behind (w is 1 everywhere).
        Assert.Equal(W * H, Count(RenderFrame(gl, Features, camera => camera.Orthographic = false), IsBlack));
    }

    [Fact]
    public void AFillBlendsOverTheSceneAndABorderOnlyPolygonLeavesItsInsideAlone()
    {
        DrawRectangleFeature.ClearAllPolygons();
        DrawRectangleFeature.AddPolygon("fill", PolygonScene.Square(-3.5f, 0f, 5f), new Color(1f, 0f, 0f, 0.5f), false, true);
        DrawRectangleFeature.AddPolygon("border", PolygonScene.Square(3.5f, 0f, 5f), Color.Green, true, false);
        var pixels = RenderFrame(gl, Features, camera =>
        {
            // Size 40 makes the border 0.02 of the height (1.3 pixels); the projection keeps the size-5 view.
            camera.ProjectionMatrix = camera.ComputedProjection();
            camera.OrthographicSize = 40f;
            SceneObjects.CreateMesh("Back", PrimitiveMeshes.Cube(), DefaultMaterials.Unlit(Color.Blue), new Vector3(0f, 0f, 5f))
                .Transform.LocalScale = new Vector3(40f, 40f, 1f);
        });

        // Half red over blue.
        var fill = At(pixels, -3.5f, 0f);
        Assert.True(Math.Abs(fill.R - 128) < 4 && fill.G < 3 && Math.Abs(fill.B - 128) < 4, $"{fill}");
        Assert.True(Near(At(pixels, 3.5f, 0f), Color.Blue));

        // The left edge of the border-only square, row by row.
        var edge = 0;
        for (var y = 20; y < 44; y++)
        {
            var x = (int)((1f / 7.5f + 1f) / 2f * W);
            for (var dx = -1; dx <= 1; dx++)
            {
                if (Pixels.At(pixels, W, x + dx, y).G > 60)
                {
                    edge++;
                    break;
                }
            }
        }

        Assert.True(edge >= 20, $"border found on {edge} of 24 rows");
    }

    [Fact]
    public void APentagramFillsItsPointsAndLeavesItsCentreByTheEvenOddRule()
    {
        DrawRectangleFeature.ClearAllPolygons();
        var star = new Vector3[5];
        for (var k = 0; k < 5; k++)
        {
            var angle = MathF.PI / 2f + k * 4f * MathF.PI / 5f;
            star[k] = new Vector3(4f * MathF.Cos(angle), 4f * MathF.Sin(angle), 0f);
        }

        DrawRectangleFeature.AddPolygon("star", star, Color.Red, false, true);
        var pixels = RenderFrame(gl, Features);

        Assert.True(IsBlack(At(pixels, 0f, 0f)), $"{At(pixels, 0f, 0f)}");
        Assert.True(Near(At(pixels, 0f, 3f), Color.Red), $"{At(pixels, 0f, 3f)}");
        Assert.True(Near(At(pixels, -1.76f, -2.43f), Color.Red), $"{At(pixels, -1.76f, -2.43f)}");
        Assert.True(Near(At(pixels, -2.85f, 0.93f), Color.Red), $"{At(pixels, -2.85f, 0.93f)}");

        // Between two points, outside.
        Assert.True(IsBlack(At(pixels, -1.76f, 2.43f)), $"{At(pixels, -1.76f, 2.43f)}");
        Assert.True(IsBlack(At(pixels, 6f, 0f)));
    }

    /// <summary>
    /// A polygon with a notch is filled around the notch and not in it, and a caller moving its corners
    /// in place sees the new shape in the next frame; a bow tie fills both its lobes.
    /// </summary>
    [Fact]
    public void ANotchedPolygonLeavesItsNotchEmptyAndFollowsItsCornersWhenTheyMoveInPlace()
    {
        DrawRectangleFeature.ClearAllPolygons();
        var notched = DrawRectanglePassTests.Shape("notched");
        DrawRectangleFeature.AddPolygon("notched", notched, Color.Red, false, true);
        var before = RenderFrame(gl, Features);

        Assert.True(IsBlack(At(before, 0f, 1f)), $"{At(before, 0f, 1f)}");
        Assert.True(Near(At(before, 0f, -1f), Color.Red), $"{At(before, 0f, -1f)}");
        Assert.True(Near(At(before, -1.25f, 1.5f), Color.Red), $"{At(before, -1.25f, 1.5f)}");
        Assert.True(Near(At(before, 1.25f, 1.5f), Color.Red), $"{At(before, 1.25f, 1.5f)}");

        // The notch now reaches down to y = −1.5.
        notched[3].Y = -1.5f;
        notched[4].Y = -1.5f;
        var after = RenderFrame(gl, Features);

        Assert.True(IsBlack(At(after, 0f, -1f)), $"{At(after, 0f, -1f)}");
        Assert.True(Near(At(after, 0f, -1.8f), Color.Red), $"{At(after, 0f, -1.8f)}");

        DrawRectangleFeature.ClearAllPolygons();
        DrawRectangleFeature.AddPolygon("bow tie", DrawRectanglePassTests.Shape("bow tie"), Color.Red, false, true);
        var bowTie = RenderFrame(gl, Features);

        Assert.True(Near(At(bowTie, -1.5f, 0f), Color.Red), $"{At(bowTie, -1.5f, 0f)}");
        Assert.True(Near(At(bowTie, 1.5f, 0f), Color.Red), $"{At(bowTie, 1.5f, 0f)}");
        Assert.True(IsBlack(At(bowTie, 0f, 1.5f)), $"{At(bowTie, 0f, 1.5f)}");
    }

    /// <summary>
    /// Bordered translucent squares of one batch, some meeting and some apart (the last meets two that
    /// do not meet each other), blend in their order at every pixel, edges and borders included: the
    /// frame is the one where each square is a batch of its own (filled up with fully transparent
    /// squares far off), within the rounding of compositing each batch into the 8-bit target.
    /// </summary>
    [Fact]
    public void SquaresOfOneBatchBlendInOrderAsIfEachWereItsOwnBatch()
    {
        (float X, float Y, Color Colour)[] squares =
        [
            (-3f, 0f, new Color(1f, 0f, 0f, 0.5f)),
            (-1.5f, 0.5f, new Color(0f, 1f, 0f, 0.5f)),
            (3f, 0f, new Color(0f, 0f, 1f, 0.5f)),
            (1f, -0.5f, new Color(1f, 1f, 1f, 0.5f)),
        ];

        var together = RenderSquares(squares, batchEach: false);
        var apart = RenderSquares(squares, batchEach: true);

        var differing = 0;
        for (var i = 0; i < W * H; i++)
        {
            var b = Pixels.At(apart, W, i % W, i / W);
            if (!Pixels.Near(Pixels.At(together, W, i % W, i / W), b.R / 255f, b.G / 255f, b.B / 255f, 3))
            {
                differing++;
            }
        }

        Assert.Equal(0, differing);
        Assert.True(Near(At(together, 2f, 0f), new Color(0.5f, 0.5f, 0.75f)), $"{At(together, 2f, 0f)}");
    }

    private byte[] RenderSquares((float X, float Y, Color Colour)[] squares, bool batchEach)
    {
        DrawRectangleFeature.ClearAllPolygons();
        var key = 0;
        foreach (var (x, y, colour) in squares)
        {
            DrawRectangleFeature.AddPolygon(key++, PolygonScene.Square(x, y, 3f), colour, true, true);
            for (var filler = 1; batchEach && filler < DrawRectanglePass.MAX_BATCH_SIZE; filler++)
            {
                DrawRectangleFeature.AddPolygon(key++, PolygonScene.Square(-7f, 4.5f, 0.2f), Color.White with { A = 0f }, true, true);
            }
        }

        return RenderFrame(gl, Features, camera =>
        {
            // Size 40 makes the border 0.02 of the height (1.3 pixels); the projection keeps the size-5 view.
            camera.ProjectionMatrix = camera.ComputedProjection();
            camera.OrthographicSize = 40f;
        });
    }

    /// <summary>
    /// A batch's coverage and composite reach only the pixels about its polygons: the same frame with two
    /// fully transparent polygons added first at opposite corners of the view (so the batch reaches every
    /// pixel) is the same to the byte, for polygons across the view's edges, with borders only, with
    /// corners behind the camera, and for a camera that draws into the right half of the screen.
    /// </summary>
    [Theory]
    [InlineData("across the right edge", false)]
    [InlineData("camera in the right half", false)]
    [InlineData("across the lower-left corner", false)]
    [InlineData("border only", false)]
    [InlineData("corners behind the camera", true)]
    public void TheCompositeKeptToThePolygonsBoxesDrawsWhatOneOverTheWholeViewDraws(string layout, bool perspective)
    {
        var without = RenderScissorScene(layout, perspective, widened: false);
        var widened = RenderScissorScene(layout, perspective, widened: true);

        Assert.True(Count(without, p => p.R > 5 || p.G > 5) > 20, "the polygons drew nothing");
        Assert.Equal(widened, without);
    }

    private byte[] RenderScissorScene(string layout, bool perspective, bool widened)
    {
        DrawRectangleFeature.ClearAllPolygons();
        if (widened)
        {
            var clear = new Color(1f, 1f, 1f, 0f);
            DrawRectangleFeature.AddPolygon("lower left", PolygonScene.Square(-7.4f, -4.9f, 0.1f), clear, true, true);
            DrawRectangleFeature.AddPolygon("upper right", PolygonScene.Square(7.4f, 4.9f, 0.1f), clear, true, true);
        }

        var translucent = new Color(1f, 0.5f, 0f, 0.6f);
        switch (layout)
        {
            case "across the right edge":
                DrawRectangleFeature.AddPolygon(1, PolygonScene.Square(7.5f, 1f, 3f), translucent, true, true);
                DrawRectangleFeature.AddPolygon(2, PolygonScene.Square(6.6f, 0f, 3f), Color.Red, true, false);
                break;
            case "camera in the right half":
                DrawRectangleFeature.AddPolygon(1, PolygonScene.Square(3.5f, 1f, 2f), translucent, true, true);
                DrawRectangleFeature.AddPolygon(2, PolygonScene.Square(-1f, -1f, 2f), Color.Green, true, false);
                break;
            case "across the lower-left corner":
                DrawRectangleFeature.AddPolygon(1, PolygonScene.Square(-7.5f, -5f, 2.5f), translucent, true, true);
                break;
            case "border only":
                DrawRectangleFeature.AddPolygon(1, PolygonScene.Square(1f, 1f, 1.5f), Color.Green, true, false);
                DrawRectangleFeature.AddPolygon(2, DrawRectanglePassTests.Shape("pentagram"), translucent, true, false);
                break;
            case "corners behind the camera":
                // On the ground below the camera, reaching past it: the corner at z = −15 is behind.
                DrawRectangleFeature.AddPolygon(1, [new(-3f, -2f, 5f), new(3f, -2f, 5f), new(3f, -2f, -5f), new(0f, -2f, -15f), new(-3f, -2f, -5f)], translucent, true, true);
                break;
        }

        return RenderFrame(gl, Features, camera =>
        {
            // A zoom of 4 makes the border 0.02 of the height (1.3 pixels); the projection keeps the view
            // (size 5, or a 60° field of view).
            camera.Orthographic = !perspective;
            if (layout == "camera in the right half")
            {
                camera.ViewportRect = new Rect(0.5f, 0f, 0.5f, 1f);
            }

            camera.ProjectionMatrix = camera.ComputedProjection();
            camera.OrthographicSize = 40f;
            camera.FieldOfView = 240f;

            SceneObjects.CreateMesh("Back", PrimitiveMeshes.Cube(), DefaultMaterials.Unlit(Color.Blue), new Vector3(0f, 0f, 8f))
                .Transform.LocalScale = new Vector3(60f, 60f, 1f);
        });
    }

    /// <summary>
    /// 128 translucent regions over the whole view, each of its own colour: every pixel composites all of
    /// them in order, however many pixels the view has (up to 8K, where lists of 16-pixel tiles would
    /// not fit the driver's largest texture), and the GL backend has nothing to complain of.
    /// </summary>
    [Theory]
    [InlineData(7680, 4320)]
    [InlineData(4096, 2160)]
    public void ManyRegionsOverTheWholeViewDrawAtEveryResolution(int width, int height)
    {
        DrawRectangleFeature.ClearAllPolygons();
        var expected = Vector3.Zero;
        for (var i = 0; i < DrawRectanglePass.MAX_BATCH_SIZE; i++)
        {
            var colour = Shade(i) with { A = 0.1f };
            DrawRectangleFeature.AddPolygon(i, PolygonScene.Square(0f, 0f, 100f), colour, false, true);
            expected = Vector3.Lerp(expected, new Vector3(colour.R, colour.G, colour.B), colour.A);
        }

        // Other tests log meanwhile: only the GL backend's own complaints count here.
        using var log = Domora.Engine.Logging.Log.Capture();
        var pixels = RenderFrame(gl, Features, width: width, height: height);

        foreach (var (x, y) in new[] { (0, 0), (width - 1, height - 1), (width / 2, height / 3), (width / 7, height - 1) })
        {
            var p = Pixels.At(pixels, width, x, y);
            Assert.True(Pixels.Near(p, expected.X, expected.Y, expected.Z, 3), $"({x}, {y}) is {p}, expected {expected * 255f}");
        }

        Assert.DoesNotContain(log.Messages, m => m.Contains("texture", StringComparison.Ordinal) || m.StartsWith("OpenGL", StringComparison.Ordinal));
    }

    private static RendererFeature[] Features()
    {
        var feature = new DrawRectangleFeature();
        feature.settings.batchShader = DefaultMaterials.Require(PolygonScene.BatchShaderName);
        return [feature];
    }

    private static Color Shade(int i) => new((i % 7) / 6f, (i % 5) / 4f, (i % 3) / 2f, 1f);

    private static bool Near((byte R, byte G, byte B, byte A) p, Color c) => Pixels.Near(p, c.R, c.G, c.B, 4);
}
