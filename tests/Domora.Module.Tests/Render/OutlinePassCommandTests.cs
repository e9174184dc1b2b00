/*
 * Registers entries through the static methods of OutlineRenderFeature, renders a frame with
 * OutlineScene and compares the commands recorded under the name "OutlineRenderPass" with expected
 * lines of text. Recorded does the rendering and passes the commands to Describe, which turns each
 * into one line, so a test can check a whole sequence or pick lines by their prefix. The entries
 * live in a static list keyed by owner, and the tests count on it being empty when they start.
 * Camera and feature settings have to be changed before Recorded is called, since that call
 * renders the frame.
 */
using System.Globalization;
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Module.Tests.Render;

/// <summary>
/// What the outline pass records, read from a recording backend: a 1920 × 1080 screen under an
/// orthographic camera of size 10 looking down at the origin, so a world point (x, 0, z) lands on
/// pixel (960 + 54 x, 540 + 54 z).
/// </summary>
public sealed class OutlinePassCommandTests : IDisposable
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    /// <summary>
    /// Half alpha makes this colour's alpha visible in the recorded lines and sets it apart from
    /// the opaque red.
    /// </summary>
    private static readonly Color Green = new(0f, 1f, 0f, 0.5f);
    private readonly RecordingBackend _backend = new();
    private readonly OutlineScene _scene;

    public OutlinePassCommandTests()
    {
        _scene = new OutlineScene(_backend, 1920, 1080);
        // The size is half the visible height, so 540 pixels ÷ 10 gives the 54 pixels a unit that
        // Pixel uses.
        _scene.Camera.OrthographicSize = 10f;
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Works out the expected position by hand instead of asking the camera. For example (-2, 0)
    /// gives 960 - 108 = 852 and 540. It holds only while the size is 10 and the camera
    /// orthographic.
    /// </summary>
    private static Vector4 Pixel(float x, float z) => new(960f + 54f * x, 540f + 54f * z, 0f, 0f);

    /// <summary>
    /// Picks commands by the name of their list, which leaves out the scene's own draws.
    /// </summary>
    private List<RecordedCommand> PassCommands() => _backend.Commands.Where(c => c.ListName == "OutlineRenderPass").ToList();

    /// <summary>
    /// Renders a new frame on each call, so a test that needs the lines twice keeps the result in a
    /// variable.
    /// </summary>
    private List<string> Recorded()
    {
        _scene.Frame();
        return PassCommands().Select(Describe).ToList();
    }

    /// <summary>
    /// The bounds enclose both squares in pixels. A covers x from -1 to 1 and B from 2 to 4, so x
    /// runs from 960 - 54 = 906 to 960 + 216 = 1176, and z from 540 - 54 = 486 to 594. The outline
    /// width of 3 is not added to them.
    /// </summary>
    [Fact]
    public void ARendererEntryDrawsItsSilhouettesIntoItsMaskThenOutlineAndFill()
    {
        var a = OutlineScene.Square("A", Vector3.Zero, 2f, Red);
        var b = OutlineScene.Square("B", new Vector3(3f, 0f, 0f), 2f, Red);
        // Two material slots make B draw twice, once per sub-mesh, while A draws once. Both
        // silhouettes use pass 0 of the outline material.
        b.SharedMaterials = [b.SharedMaterial!, b.SharedMaterial!];
        _scene.Feature.m_Settings.outlineWidth = 3f;
        _scene.Feature.m_Settings.highlightAlpha = 0.4f;
        OutlineRenderFeature.SetOutline(this, Red, [a, b], true, true);

        Assert.Equal(
        [
            "get _OutlineMaskTexture_0 1920x1080 depth 0 Bilinear ARGB32",
            "target temporary _OutlineMaskTexture_0",
            "clear depth True colour True (0, 0, 0, 1)",
            "draw A sub-mesh 0 pass 0",
            "draw B sub-mesh 0 pass 0",
            "draw B sub-mesh 1 pass 0",
            "_OutlineColor = (1, 0, 0, 1)",
            "_HighlightColor = (1, 0, 0, 0.4)",
            "_OutlineWidth = 3",
            "_OutlineBounds = (906, 486, 1176, 594)",
            "target camera target",
            "global _MaskTex = temporary _OutlineMaskTexture_0",
            "triangle pass 2",
            "target camera target",
            "global _MaskTex = temporary _OutlineMaskTexture_0",
            "triangle pass 3",
            "release _OutlineMaskTexture_0",
        ], Recorded());
        // The mask is released within the same frame, so no temporary target outlives it.
        Assert.Empty(_backend.LiveTemporaries);
    }

    /// <summary>
    /// Pass 2 draws the outline and pass 3 the fill. Each flag has to bring in its own pass without
    /// the other.
    /// </summary>
    [Theory]
    [InlineData(true, false, 2)]
    [InlineData(false, true, 3)]
    public void OutlineAndFillAreDrawnOnlyWhenAskedFor(bool outline, bool highlight, int onlyPass)
    {
        OutlineRenderFeature.SetOutline(this, Red, [OutlineScene.Square("A", Vector3.Zero, 2f, Red)], outline, highlight);

        Assert.Equal([$"triangle pass {onlyPass}"], Recorded().Where(l => l.StartsWith("triangle", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The mask name comes from the entry's position, not from its owner. Once a is removed, b sits
    /// at index 0 and takes over the first name, while its own material goes with it.
    /// </summary>
    [Fact]
    public void MasksAreNamedByListIndexAndMoveUpAfterARemoval()
    {
        object a = new(), b = new(), c = new();
        foreach (var owner in new[] { a, b, c })
        {
            OutlineRenderFeature.SetOutline(owner, Red, [OutlineScene.Square("S", Vector3.Zero, 1f, Red)], true, false);
        }

        var before = MaskDraws();
        OutlineRenderFeature.RemoveOutline(a);
        var after = MaskDraws();

        Assert.Equal(["_OutlineMaskTexture_0", "_OutlineMaskTexture_1", "_OutlineMaskTexture_2"], before);
        Assert.Equal(["_OutlineMaskTexture_0", "_OutlineMaskTexture_1"], after);
        Assert.Same(OutlineRenderFeature.PassDatas[0].material, PassCommands().First(r => r.Command.Kind == RenderCommandKind.DrawRenderer).Command.Material);
        Assert.Same(b, OutlineRenderFeature.PassDatas[0].owner);
    }

    public static TheoryData<string> UnusableRenderers => new() { "inactive", "disabled", "destroyed", "missing", "outline and fill off" };

    [Theory]
    [MemberData(nameof(UnusableRenderers))]
    public void AnEntryWithoutUsableRenderersDrawsNothingAndTakesNoMask(string state)
    {
        var renderer = OutlineScene.Square("A", Vector3.Zero, 2f, Red);
        var on = true;
        // The element type is nullable so that the "missing" case can pass a null element, which
        // differs from "destroyed", where the array still refers to a renderer that no longer
        // exists.
        MeshRenderer?[] renderers = [renderer];
        switch (state)
        {
            case "inactive":
                renderer.GameObject.SetActive(false);
                break;
            case "disabled":
                renderer.Enabled = false;
                break;
            case "destroyed":
                EngineObject.DestroyImmediate(renderer.GameObject);
                break;
            case "missing":
                renderers = [null];
                break;
            // Reached by "outline and fill off": the renderer stays usable and only the two flags
            // passed to SetOutline turn false.
            default:
                on = false;
                break;
        }

        OutlineRenderFeature.SetOutline(this, Red, renderers, on, on);

        // Nothing at all may be recorded, which also rules out a mask being requested and then
        // left unused.
        Assert.Empty(Recorded());
    }

    [Fact]
    public void AnEmptyListTakesNoCommandList()
    {
        _scene.Frame();

        Assert.Empty(PassCommands());
    }

    /// <summary>
    /// The flags are highlight on and outline off, yet the border in pass 5 is drawn: for a segment
    /// the outline flag does not decide the border. The first colour goes to the border and the
    /// second to the segment. The border comes first so that the segment covers its middle.
    /// </summary>
    [Fact]
    public void ABorderedSegmentSetsEveryPropertyThenDrawsBorderAndSegment()
    {
        OutlineRenderFeature.SetLineSegments(this, Red, Green, [new Vector3(-2f, 0f, 0f), new Vector3(3f, 0f, 1f)], 4f, true, false);

        // Width 0.5 (1920 × 1080 against full HD, landscape wider than 1.5) × 0.55 (5.5 ÷ size 10) × 4.
        Assert.Equal(
        [
            "_Scale = 1",
            "_LineSegmentColor = (0, 1, 0, 0.5)",
            "target camera target",
            "_LineSegmentWidth = 1.1",
            "_OutlineWidth = 1.1",
            $"_LineStart = {Format(Pixel(-2f, 0f))}",
            $"_LineEnd = {Format(Pixel(3f, 1f))}",
            "_OutlineColor = (1, 0, 0, 1)",
            "_OutlineWidth = 1.1",
            "triangle pass 5",
            "triangle pass 4",
        ], Recorded());
    }

    /// <summary>
    /// The factor 0.5 × 4 = 2 is the same in each row, so the expected width is twice the middle of
    /// the range divided by the size. The first row gives 2 × 5.5 ÷ 10 = 1.1.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 10f, 1.1f)]
    [InlineData(2f, 1f, 10f, 5.5f)]     // 5.5 ÷ 2
    [InlineData(0.01f, 1f, 10f, 110f)]  // size clamped to 0.1
    [InlineData(5f, 2f, 2f, 0.8f)]      // the maximum becomes 2.0001: 2.00005 ÷ 5
    [InlineData(1f, -1f, -0.5f, 0.3f)]  // crossed clamp bounds: -0.75 ÷ -5 = 0.15
    public void SegmentWidthScalesWithTheZoomRangeOfTheLatestFeature(float size, float min, float max, float width)
    {
        _scene.Camera.OrthographicSize = size;
        _scene.Feature.minimunCameraDistance = min;
        _scene.Feature.maximunCameraDistance = max;
        // At size 10 these ends are 0.2 × 54 = 10.8 pixels apart, well over the one pixel below
        // which a segment is dropped.
        OutlineRenderFeature.SetLineSegments(this, Red, [new Vector3(-0.1f, 0f, 0f), new Vector3(0.1f, 0f, 0f)], 4f, true, true);

        Assert.Contains($"_LineSegmentWidth = {width.ToString("0.####", CultureInfo.InvariantCulture)}", Recorded().Select(Rounded));
    }

    /// <summary>
    /// The orthographic size still counts when the camera is in perspective: 5.5 ÷ 2 = 2.75, times
    /// 0.5 × 4, gives 5.5.
    /// </summary>
    [Fact]
    public void SegmentWidthReadsTheOrthographicSizeOfAPerspectiveCamera()
    {
        _scene.Camera.Orthographic = false;
        _scene.Camera.OrthographicSize = 2f;
        OutlineRenderFeature.SetLineSegments(this, Red, [new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f)], 4f, true, true);

        Assert.Contains("_LineSegmentWidth = 5.5", Recorded().Select(Rounded));
    }

    /// <summary>
    /// The camera stands at height 10, so points at y = 20 are behind it. Ends 0.01 apart are 0.54
    /// pixels apart on screen. The first row turns the outline flag on to show that it cannot
    /// replace the highlight flag.
    /// </summary>
    public static TheoryData<string, Vector3[], float, bool, bool> SegmentsNotDrawn => new()
    {
        { "highlight off", [new(-2f, 0f, 0f), new(2f, 0f, 0f)], 4f, false, true },
        { "ends under a pixel apart", [new(0f, 0f, 0f), new(0.01f, 0f, 0f)], 4f, true, false },
        { "both ends behind the camera", [new(-2f, 20f, 0f), new(2f, 20f, 0f)], 4f, true, false },
        { "a NaN end", [new(float.NaN, 0f, 0f), new(2f, 0f, 0f)], 4f, true, false },
        { "an infinite end", [new(0f, 0f, float.PositiveInfinity), new(2f, 0f, 0f)], 4f, true, false },
        { "a NaN width", [new(-2f, 0f, 0f), new(2f, 0f, 0f)], float.NaN, true, false },
    };

    [Theory]
    [MemberData(nameof(SegmentsNotDrawn))]
    public void SegmentsThatCannotBeSeenDrawNothing(string why, Vector3[] points, float width, bool highlight, bool outline)
    {
        OutlineRenderFeature.SetLineSegments(this, Red, points, width, highlight, outline);

        // Only the triangles are checked, so the pass may still record other commands for these
        // entries. The case's name is the failure message.
        Assert.True(Recorded().All(l => !l.StartsWith("triangle", StringComparison.Ordinal)), why);
    }

    /// <summary>
    /// The border is requested but skipped at width 0, while the command for the segment itself is
    /// still recorded.
    /// </summary>
    [Fact]
    public void ASegmentOfWidthZeroSkipsItsBorder()
    {
        OutlineRenderFeature.SetLineSegments(this, Red, [new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 0f)], 0f, true, true);

        Assert.Equal(["triangle pass 4"], Recorded().Where(l => l.StartsWith("triangle", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A parallel projection does not depend on depth, so the start at y = 20, behind the camera,
    /// still lands on its usual pixel (852, 540) and needs no cut.
    /// </summary>
    [Fact]
    public void ASegmentWithOneEndBehindAnOrthographicCameraIsDrawnBetweenTheProjections()
    {
        OutlineRenderFeature.SetLineSegments(this, Red, [new Vector3(-2f, 20f, 0f), new Vector3(2f, 0f, 0f)], 4f, true, false);

        var recorded = Recorded();

        Assert.Contains($"_LineStart = {Format(Pixel(-2f, 0f))}", recorded);
        Assert.Contains("triangle pass 4", recorded);
    }

    /// <summary>
    /// The far end lies 5 behind the eye, and dividing by its negative depth would mirror it to the
    /// wrong side. The segment is therefore shortened to the part in front of the near plane before
    /// it is projected.
    /// </summary>
    [Fact]
    public void ASegmentWithOneEndBehindAPerspectiveCameraIsCutWhereItPassesTheNearPlane()
    {
        _scene.Camera.Orthographic = false;
        OutlineRenderFeature.SetLineSegments(this, Red, [new Vector3(-2f, 0f, 0f), new Vector3(2f, 15f, 0f)], 4f, true, false);

        var recorded = Recorded();

        // Depth 10 at 60° and 1080 pixels high: 93.53 pixels a unit. The cut at depth 0.3 lies 0.587 right
        // of the axis, far off to the right, where the mirrored projection of the far end would lie left.
        Assert.Contains("_LineStart = (772.94, 540, 0, 0)", recorded);
        var end = recorded.Single(l => l.StartsWith("_LineEnd", StringComparison.Ordinal));
        // Skips the 12 characters of "_LineEnd = (" and reads x up to the comma. The cut lands
        // near 960 + 0.587 ÷ 0.3 × 935.3 ≈ 2790, so 2000 leaves a wide margin.
        Assert.True(float.Parse(end[12..end.IndexOf(',')], CultureInfo.InvariantCulture) > 2000f, end);
        Assert.Contains("triangle pass 4", recorded);
    }

    /// <summary>
    /// Ten points 0.6 radians apart span less than a full turn, so they are all different and using
    /// the wrong ones would show. The polygon is filled with the second colour; the red passed
    /// first is not recorded.
    /// </summary>
    [Fact]
    public void APolygonSetsItsFirstEightPointsAndCount()
    {
        var points = Enumerable.Range(0, 10).Select(k => new Vector3(MathF.Cos(k * 0.6f) * 4f, 0f, MathF.Sin(k * 0.6f) * 4f)).ToArray();
        OutlineRenderFeature.SetLineSegments(this, Red, Green, points, 1f, true, true);

        var recorded = Recorded();

        var expected = points.Take(8).Select(p => Pixel(p.X, p.Z)).ToArray();
        Assert.Equal("target camera target", recorded[0]);
        Assert.Equal("_RectangleColor = (0, 1, 0, 0.5)", recorded[1]);
        Assert.Equal($"_RectangleVertices = [{string.Join(", ", expected.Select(Format))}]", recorded[2]);
        Assert.Equal(Enumerable.Range(0, 8).Select(k => $"_RectangleVertices[{k}] = {Format(expected[k])}"), recorded.Skip(3).Take(8));
        Assert.Equal(["_VertexCount = 8", "triangle pass 6"], recorded.Skip(11));
    }

    /// <summary>
    /// The point at y = 30 is behind the camera and the NaN point cannot be projected. Both are
    /// dropped and later points move up, so the fifth corner ends in slot 2. Zeroes fill the other
    /// five of the eight slots.
    /// </summary>
    [Fact]
    public void APolygonKeepsThePointsInFrontOfTheCameraAndZeroesTheRest()
    {
        Vector3[] corners = [new(0f, 0f, 0f), new(1f, 30f, 0f), new(2f, 0f, 0f), new(float.NaN, 0f, 0f), new(2f, 0f, 2f)];
        OutlineRenderFeature.SetLineSegments(this, Red, corners, 1f, true, true);

        var recorded = Recorded();

        Assert.Contains($"_RectangleVertices = [{Format(Pixel(0f, 0f))}, {Format(Pixel(2f, 0f))}, {Format(Pixel(2f, 2f))}, {string.Join(", ", Enumerable.Repeat(Format(Vector4.Zero), 5))}]", recorded);
        Assert.Contains("_VertexCount = 3", recorded);
    }

    /// <summary>
    /// A fill needs at least three points and a usable colour. The value -1 only selects the colour
    /// case, where the four corners are all valid.
    /// </summary>
    [Theory]
    [InlineData(2)]   // two points in front of the camera
    [InlineData(-1)]  // a NaN colour
    public void APolygonThatCannotBeFilledDrawsNothing(int inFront)
    {
        Vector3[] corners = inFront == 2
            ? [new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 30f, 1f), new(0f, 30f, 1f)]
            : [new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 0f, 1f), new(0f, 0f, 1f)];
        OutlineRenderFeature.DrawRectangle(this, corners, inFront == 2 ? Red : new Color(float.NaN, 0f, 0f, 1f));

        // The target is set before the points and the colour are checked, so this one line remains
        // although nothing is drawn.
        Assert.Equal(["target camera target"], Recorded());
    }

    /// <summary>
    /// The entry keeps the caller's array rather than a copy, so a change made between frames is
    /// picked up without another call to DrawRectangle.
    /// </summary>
    [Fact]
    public void PointsTheCallerChangesInPlaceShowInTheNextFrame()
    {
        Vector3[] corners = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 0f, 1f), new(0f, 0f, 1f)];
        OutlineRenderFeature.DrawRectangle(this, corners, Red);
        _scene.Frame();

        corners[2] = new Vector3(3f, 0f, 3f);

        Assert.Contains($"_RectangleVertices[2] = {Format(Pixel(3f, 3f))}", Recorded());
    }

    /// <summary>
    /// Three kinds of entry under three owners show that the list order decides, not the kind. The
    /// segment adds two triangles, border then fill, and the last entry only its fill because its
    /// outline is off.
    /// </summary>
    [Fact]
    public void EntriesAreDrawnInListOrderIntoOneCommandList()
    {
        OutlineRenderFeature.DrawRectangle("first", [new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 0f, 1f), new(0f, 0f, 1f)], Red);
        OutlineRenderFeature.SetLineSegments("second", Red, [new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 0f)], 2f, true, false);
        OutlineRenderFeature.SetOutline("third", Red, [OutlineScene.Square("A", Vector3.Zero, 2f, Red)], false, true);

        Assert.Equal(["triangle pass 6", "triangle pass 5", "triangle pass 4", "triangle pass 3"], Recorded().Where(l => l.StartsWith("triangle", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The segment would be drawn with a shader in place, so the empty recording comes from the
    /// missing shader alone.
    /// </summary>
    [Fact]
    public void WithoutAShaderThePassIsNotScheduled()
    {
        _scene.Feature.m_Settings.outlineShader = null;
        OutlineRenderFeature.SetLineSegments(this, Red, [new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 0f)], 2f, true, false);

        Assert.Empty(Recorded());
    }

    /// <summary>
    /// Renders a frame and returns the names of the masks it requests, in order, which gives one
    /// name per drawn renderer entry.
    /// </summary>
    private List<string> MaskDraws()
    {
        _scene.Frame();
        return PassCommands().Where(r => r.Command.Kind == RenderCommandKind.GetTemporaryTarget).Select(r => Shader.PropertyName(r.Command.PropertyId)).ToList();
    }

    /// <summary>
    /// Only the segment width line changes; the others pass through. The 20 characters skipped are
    /// "_LineSegmentWidth = ". The number already went through Format, so expected widths may have
    /// no more than two decimals.
    /// </summary>
    private static string Rounded(string line) =>
        line.StartsWith("_LineSegmentWidth = ", StringComparison.Ordinal)
            ? "_LineSegmentWidth = " + float.Parse(line[20..], CultureInfo.InvariantCulture).ToString("0.####", CultureInfo.InvariantCulture)
            : line;

    /// <summary>
    /// Gives each command a line that is stable enough to compare. A kind not listed falls back to
    /// its own text, so an unexpected command still shows up in an exact comparison. Array values
    /// are fetched from the backend for the recorded command.
    /// </summary>
    private string Describe(RecordedCommand recorded)
    {
        var c = recorded.Command;
        var name = Shader.PropertyName(c.PropertyId);
        return c.Kind switch
        {
            RenderCommandKind.GetTemporaryTarget => $"get {name} {c.Descriptor.Width}x{c.Descriptor.Height} depth {c.Descriptor.DepthBits} {c.Descriptor.Filter} {c.Descriptor.Format}",
            RenderCommandKind.ReleaseTemporaryTarget => $"release {name}",
            RenderCommandKind.SetRenderTarget => $"target {c.Target}",
            RenderCommandKind.ClearRenderTarget => $"clear depth {c.ClearDepth} colour {c.ClearColor} {Format(c.Color.ToVector4())}",
            RenderCommandKind.DrawRenderer => $"draw {c.Renderer!.Name} sub-mesh {c.SubMesh} pass {c.Pass}",
            RenderCommandKind.DrawProcedural => $"triangle pass {c.Pass}" + (c.VertexCount == 3 && c.Topology == MeshTopology.Triangles && c.Matrix.IsIdentity ? "" : " (not a full-screen triangle)"),
            RenderCommandKind.SetGlobalTexture => $"global {name} = {c.Source}",
            RenderCommandKind.SetMaterialProperty => $"{name} = " + c.PropertyKind switch
            {
                PropertyKind.Float => Format(c.Vector.X),
                PropertyKind.Int => c.Int.ToString(CultureInfo.InvariantCulture),
                PropertyKind.VectorArray => $"[{string.Join(", ", _backend.ArrayValues(recorded).ToArray().Select(Format))}]",
                _ => Format(c.Vector),
            },
            _ => c.ToString(),
        };
    }

    /// <summary>
    /// Two decimals hide rounding noise in projected positions, and the invariant culture keeps the
    /// point as decimal separator, which the tests rely on when they parse numbers back.
    /// </summary>
    private static string Format(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Format(Vector4 v) => $"({Format(v.X)}, {Format(v.Y)}, {Format(v.Z)}, {Format(v.W)})";
}
