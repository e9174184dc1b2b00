/*
 * Draws outline entries with the real shader and checks single pixels of the finished frame. A
 * test passes Render a callback that registers its entries on a new OutlineScene; Render then
 * draws one frame on the GL thread object and returns its bytes. AssertNear and
 * AssertBackgroundEverywhere compare those bytes with expected colours. Expected positions are
 * worked out by hand from the camera, so changing the target's size or the camera's moves the
 * pixels the tests look at.
 */
using System.Numerics;
using Domora.Engine.Maths;
using Domora.Testing;

namespace Domora.Module.Tests.Render;

/// <summary>
/// The outline shader drawn by the OpenGL backend on a 64 × 64 target under an orthographic camera
/// of size 5 looking down at the origin: a world point (x, 0, z) lands on pixel (32 + 6.4 x, 32 + 6.4 z).
/// </summary>
[Collection(GlCollection.Name)]
public sealed class OutlinePixelTests(GlThread gl)
{
    private const int S = GlThread.Size;
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);
    private static readonly Color Yellow = new(1f, 1f, 0f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f, 1f);
    private static readonly Color Magenta = new(1f, 0f, 1f, 1f);
    private static readonly Color Bg = OutlineScene.Background;

    /// <summary>
    /// The fill mixes half yellow with half blue, which gives 0.5 in all three channels. With width
    /// 3 the columns 42 and 43 are solid outline, 44 is the blended edge and 45 is background.
    /// </summary>
    [Fact]
    public void ARendererGetsAnOutlineAroundItAndATranslucentFill()
    {
        var pixels = Render(scene =>
        {
            scene.Feature.m_Settings.outlineWidth = 3f;
            scene.Feature.m_Settings.highlightAlpha = 0.5f;

            // Covers pixel columns and rows 22 to 41.
            var square = OutlineScene.Square("Square", Vector3.Zero, 3f, Blue);
            OutlineRenderFeature.SetOutline(square, Yellow, [square], true, true);
        });

        AssertNear(pixels, 32, 32, 0.5f, 0.5f, 0.5f, "fill: yellow at half alpha over blue");
        AssertNear(pixels, 42, 32, 1f, 1f, 0f, "one pixel outside: outline");
        AssertNear(pixels, 43, 32, 1f, 1f, 0f, "two pixels outside: outline");
        AssertNear(pixels, 32, 20, 1f, 1f, 0f, "below: outline");
        AssertNear(pixels, 45, 32, Bg.R, Bg.G, Bg.B, "four pixels outside: beyond the outline");
        var edge = Pixels.At(pixels, S, 44, 32);
        // An edge without smoothing would give red either the outline's full 255 or the
        // background's value. The range accepts only a mixture.
        Assert.True(edge.R > 60 && edge.R < 200, $"the outline's outer edge is smoothed: {edge}");
    }

    /// <summary>
    /// Distances are measured from pixel centres: row 36 has its centre at 36.5, which is 4.5 from
    /// the axis at 32. It lies past the fill's 3 pixels but within the border's 6.
    /// </summary>
    [Fact]
    public void ATwoColourSegmentHasABorderAroundItsFill()
    {
        var pixels = Render(scene => OutlineRenderFeature.SetLineSegments(this, Magenta, Green, [new(-3f, 0f, 0f), new(3f, 0f, 0f)], SixPixelsWide(scene), true, true));

        // The axis runs along pixel row 32 from column 12.8 to 51.2; the fill reaches 3 pixels, the border 3 more.
        AssertNear(pixels, 32, 32, 0f, 1f, 0f, "on the axis: fill");
        AssertNear(pixels, 32, 33, 0f, 1f, 0f, "1.5 from the axis: fill");
        AssertNear(pixels, 32, 36, 1f, 0f, 1f, "4.5 from the axis: border");
        AssertNear(pixels, 32, 27, 1f, 0f, 1f, "4.5 below the axis: border");
        AssertNear(pixels, 32, 40, Bg.R, Bg.G, Bg.B, "8.5 from the axis: nothing");
        // The centre of column 4 is 8.3 pixels before the start at 12.8, beyond the 6 pixels that
        // fill and border reach together.
        AssertNear(pixels, 4, 32, Bg.R, Bg.G, Bg.B, "beyond the start's cap: nothing");
    }

    /// <summary>
    /// With one colour the border cannot be told from the fill, so row 36, magenta in the
    /// two-colour case, is green here. At width 0 no pixel may change, wherever it lies.
    /// </summary>
    [Fact]
    public void AOneColourSegmentIsOneSolidColourAndAZeroWidthOneIsNotDrawn()
    {
        var solid = Render(scene => OutlineRenderFeature.SetLineSegments(this, Green, [new(-3f, 0f, 0f), new(3f, 0f, 0f)], SixPixelsWide(scene), true, false));
        var none = Render(_ => OutlineRenderFeature.SetLineSegments(this, Green, [new(-3f, 0f, 0f), new(3f, 0f, 0f)], 0f, true, false));

        AssertNear(solid, 32, 32, 0f, 1f, 0f, "on the axis");
        AssertNear(solid, 32, 36, 0f, 1f, 0f, "in the border, drawn in the same colour");
        AssertBackgroundEverywhere(none);
    }

    /// <summary>
    /// Half of 64 columns starting at 32 puts the camera's centre at 32 + 16 = 48. The height is
    /// unchanged, so the scale stays at 6.4 pixels a unit and the square at z = 3 covers rows 48 to
    /// 54.4.
    /// </summary>
    [Fact]
    public void ShapesLandWhereACameraWithPartOfTheScreenProjectsThem()
    {
        var pixels = Render(scene =>
        {
            // The right half of the screen: the origin lands on pixel (48, 32).
            scene.Camera.ViewportRect = new Rect(0.5f, 0f, 0.5f, 1f);
            OutlineRenderFeature.SetLineSegments(this, Green, [new(-1f, 0f, 0f), new(1f, 0f, 0f)], SixPixelsWide(scene), true, false);
            var square = OutlineScene.Square("Square", new Vector3(0f, 0f, 3f), 1f, Blue);
            OutlineRenderFeature.SetOutline(square, Yellow, [square], true, false);
        });

        AssertNear(pixels, 48, 32, 0f, 1f, 0f, "the segment's middle");
        // Black is expected here and not the scene's background, since this column lies outside
        // the rectangle the camera draws to.
        AssertNear(pixels, 30, 32, 0f, 0f, 0f, "left of the camera's rectangle");
        AssertNear(pixels, 48, 51, 0f, 0f, 1f, "the square at z = 3");
        AssertNear(pixels, 48, 54, 1f, 1f, 0f, "just above the square: its outline");
        AssertNear(pixels, 48, 57, Bg.R, Bg.G, Bg.B, "beyond the outline");
    }

    /// <summary>
    /// Column 10 is the telling one. Projecting the far end with its negative depth would mirror it
    /// to about 32 - 22 = 10, and the segment would then run left instead of right.
    /// </summary>
    [Fact]
    public void ASegmentWithOneEndBehindAPerspectiveCameraRunsTowardsThatEnd()
    {
        var pixels = Render(
            scene => OutlineRenderFeature.SetLineSegments(this, Green, [new(-2f, 0f, 0f), new(2f, 15f, 0f)], SixPixelsWide(scene), true, false),
            perspective: true);

        // The front end lands near column 21; the other end lies 5 behind the eye, off to the right.
        AssertNear(pixels, 30, 32, 0f, 1f, 0f, "right of the front end");
        AssertNear(pixels, 60, 32, 0f, 1f, 0f, "near the right edge");
        AssertNear(pixels, 10, 32, Bg.R, Bg.G, Bg.B, "left of the front end");
    }

    /// <summary>
    /// The eye is at height 10, so the ends at 12 and 15 are both behind it and no part of the
    /// segment is left after cutting.
    /// </summary>
    [Fact]
    public void ASegmentWithBothEndsBehindTheCameraIsNotDrawn()
    {
        var pixels = Render(
            scene => OutlineRenderFeature.SetLineSegments(this, Green, [new(-2f, 12f, 0f), new(2f, 15f, 0f)], SixPixelsWide(scene), true, false),
            perspective: true);

        AssertBackgroundEverywhere(pixels);
    }

    /// <summary>
    /// The octagon's centre falls on column 25.6 and its radius is 12.8 pixels, so it ends at
    /// column 38.4 and row 44.8. With the two extra points, column 51 would be inside the shape.
    /// </summary>
    [Fact]
    public void ATenPointPolygonIsFilledThroughItsFirstEight()
    {
        // An octagon around (-1, 0, 0), then two points far right that would widen it if they were used.
        var points = Enumerable.Range(0, 8)
            .Select(k => new Vector3(-1f + 2f * MathF.Cos(k * MathF.PI / 4f), 0f, 2f * MathF.Sin(k * MathF.PI / 4f)))
            .Append(new Vector3(4f, 0f, -3f))
            .Append(new Vector3(4f, 0f, 3f))
            .ToArray();

        var pixels = Render(_ => OutlineRenderFeature.SetLineSegments(this, Yellow, Green, points, 1f, true, true));

        AssertNear(pixels, 26, 32, 0f, 1f, 0f, "inside the octagon");
        AssertNear(pixels, 51, 32, Bg.R, Bg.G, Bg.B, "where the ninth and tenth points would reach");
        AssertNear(pixels, 26, 48, Bg.R, Bg.G, Bg.B, "above the octagon");
        // The right-hand corner at column 38.4 lies within the scanned columns 34 to 43, so a
        // smoothed edge must leave at least one partly green pixel there.
        var edge = Enumerable.Range(34, 10).Select(x => Pixels.At(pixels, S, x, 32).G).ToList();
        Assert.Contains(edge, g => g > 60 && g < 200);
    }

    /// <summary>
    /// Stepping two corners at a time visits them in the order 0, 2, 4, 1, 3, which makes the edges
    /// cross. The path winds twice around the centre, and an even count is outside.
    /// </summary>
    [Fact]
    public void APolygonWithCrossingEdgesLeavesItsDoublyWoundMiddleEmpty()
    {
        // A pentagram: by the even-odd rule its inner pentagon is outside.
        var star = Enumerable.Range(0, 5)
            .Select(k => (k * 2 % 5) * MathF.Tau / 5f + MathF.PI / 2f)
            .Select(a => new Vector3(4f * MathF.Cos(a), 0f, 4f * MathF.Sin(a)))
            .ToArray();

        var pixels = Render(_ => OutlineRenderFeature.DrawRectangle(this, star, Green));

        AssertNear(pixels, 32, 32, Bg.R, Bg.G, Bg.B, "the middle");
        // Row 46 is about z = 2.3, between the inner pentagon's upper edge at 4 × cos 72° ≈ 1.24
        // and the tip at 4, so it is wound only once.
        AssertNear(pixels, 32, 46, 0f, 1f, 0f, "the top arm");
    }

    /// <summary>
    /// Divides the wanted 6 pixels by the two scales the pass multiplies a segment's width with. It
    /// reads the scene's current size and zoom range, so call it after changing them. The
    /// resolution scale uses the full target even when the camera covers only part of it.
    /// </summary>
    private static float SixPixelsWide(OutlineScene scene) =>
        6f / (ResolutionScaleCalculator.CalculateResolutionScale(S, S, ResolutionScaleCalculator.FullHD, ScaleStrategy.OrientationAdaptive, -1f)
            * ResolutionScaleCalculator.CalculateCameraScale(scene.Camera.OrthographicSize, scene.Feature.minimunCameraDistance, scene.Feature.maximunCameraDistance, 0f));

    /// <summary>
    /// Allows a difference of 8 for rounding and blending, and reports the pixel's actual colour on
    /// failure.
    /// </summary>
    private static void AssertNear(byte[] pixels, int x, int y, float r, float g, float b, string what)
    {
        var p = Pixels.At(pixels, S, x, y);
        Assert.True(Pixels.Near(p, r, g, b, 8), $"{what}: pixel {x},{y} is {p}");
    }

    private static void AssertBackgroundEverywhere(byte[] pixels)
    {
        for (var y = 0; y < S; y++)
        {
            for (var x = 0; x < S; x++)
            {
                Assert.True(Pixels.Near(Pixels.At(pixels, S, x, y), Bg.R, Bg.G, Bg.B), $"pixel {x},{y} is {Pixels.At(pixels, S, x, y)}");
            }
        }
    }

    /// <summary>
    /// The scene is created, drawn, read and disposed inside one call to Run. The frame has to be
    /// read before the scene goes away, and the bytes leave through the captured variable.
    /// </summary>
    private byte[] Render(Action<OutlineScene> build, bool perspective = false)
    {
        byte[] pixels = [];
        gl.Run(() =>
        {
            using var scene = new OutlineScene(gl.Backend, S, S);
            // Set before the callback runs, so a test's own camera changes are applied on top of
            // the projection.
            scene.Camera.Orthographic = !perspective;
            build(scene);
            scene.Frame();
            pixels = gl.Backend.ReadFrame();
        });
        return pixels;
    }
}
