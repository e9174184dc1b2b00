/*
 * Checks how polygons stored in a process-wide static table turn into draw batches and coverage
 * meshes. A test stores polygons through the static methods of DrawRectangleFeature, lets a
 * PolygonScene render a frame, and then reads either the batches that frame recorded or the meshes
 * and counters the pass exposes. The earlier tests cover packing: order, slots, flags, culling and
 * bad input. The later ones cover reuse: when a mesh is rewritten, when a polygon is cut again and
 * what is destroyed. Since the table outlives a scene, its entries and order numbers are state the
 * tests share, and they must not run side by side.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Module.Tests.Render;

// The GL collection runs its tests one at a time, and every user of the process-wide polygon table is in it.
[Collection(GlCollection.Name)]
public sealed class DrawRectanglePassTests
{
    /// <summary>
    /// Expected content of a vertex slot that holds no corner. The W of -1 tells it apart from a
    /// filled slot, which carries Z 0 and W 1.
    /// </summary>
    private static readonly Vector4 Unused = new(0f, 0f, 0f, -1f);

    /// <summary>
    /// Storing under a key already in the table replaces the entry and gives it a fresh order
    /// number, so A, first stored before B, is packed after it.
    /// </summary>
    [Fact]
    public void UpdatingAPolygonMovesItToTheEndOfTheDrawingOrder()
    {
        using var scene = new PolygonScene();
        DrawRectangleFeature.AddPolygon("A", PolygonScene.Square(0f, 0f), Color.Red, false, true);
        DrawRectangleFeature.AddPolygon("B", PolygonScene.Square(0.5f, 0f), Color.Blue, false, true);
        DrawRectangleFeature.AddPolygon("A", PolygonScene.Square(0f, 0.5f), Color.Green, true, false);

        var batch = Assert.Single(scene.Frame());
        Assert.Equal(2, batch.Size);
        Assert.Equal(Color.Blue.ToVector4(), batch.Colors[0]);
        Assert.Equal(Color.Green.ToVector4(), batch.Colors[1]);
        // Params holds the corner count, the border flag, the fill flag and a zero. The second A
        // was stored with border on and fill off, hence 4, 1, 0, 0.
        Assert.Equal(new Vector4(4f, 1f, 0f, 0f), batch.Params[1]);
        // B took the second number and the new A the third, so they differ by exactly one although
        // A was stored first.
        Assert.Equal(DrawRectanglePass.Polygons["B"].sort + 1, DrawRectanglePass.Polygons["A"].sort);
        Assert.Equal(2, DrawRectanglePass.Polygons.Count);
    }

    /// <summary>
    /// The keys arrive as objects, and equal numbers are boxed separately, so a table comparing
    /// references would hold two entries where one is expected.
    /// </summary>
    [Theory]
    [InlineData(7, 7)]
    [InlineData("room", "room")]
    [InlineData(2.5, 2.5)]
    public void KeysEqualByValueNameOnePolygon(object first, object second)
    {
        using var scene = new PolygonScene();
        DrawRectangleFeature.AddPolygon(first, PolygonScene.Square(0f, 0f), Color.Red, false, true);
        DrawRectangleFeature.AddPolygon(second, PolygonScene.Square(0f, 0f), Color.Blue, false, true);

        Assert.Single(DrawRectanglePass.Polygons);
        // Looking up with the first key must find the colour stored under the second, which shows
        // the later call replaced the entry.
        Assert.Equal(Color.Blue, DrawRectanglePass.Polygons[first].color);
        DrawRectangleFeature.RemovePolygon(second);
        Assert.Empty(DrawRectanglePass.Polygons);
    }

    /// <summary>
    /// Removing an entry, removing an unknown key and clearing the table must leave the order
    /// counter as it is, so the next polygon gets exactly the following number.
    /// </summary>
    [Fact]
    public void TheOrderCounterNeverGoesBack()
    {
        using var scene = new PolygonScene();
        DrawRectangleFeature.AddPolygon(1, PolygonScene.Square(0f, 0f), Color.Red, false, true);
        // The counter is shared by the whole process and may already have advanced in other tests,
        // so the check is relative to this value and not to a fixed number.
        var first = DrawRectanglePass.Polygons[1].sort;
        DrawRectangleFeature.RemovePolygon(1);
        DrawRectangleFeature.RemovePolygon("never stored");
        DrawRectangleFeature.ClearAllPolygons();
        DrawRectangleFeature.AddPolygon(2, PolygonScene.Square(0f, 0f), Color.Red, false, true);

        Assert.Equal(first + 1, DrawRectanglePass.Polygons[2].sort);
    }

    /// <summary>
    /// A polygon owns 16 vertex slots. Corners fill them from the front in array order as viewport
    /// positions, and the remaining slots must be marked so that leftovers are not taken for
    /// corners.
    /// </summary>
    [Fact]
    public void FiveCornersFillFiveSlotsAndMarkTheOtherElevenUnused()
    {
        using var scene = new PolygonScene();
        Vector3[] pentagon = [new(0f, 0f, 0f), new(-1f, 1f, 0f), new(0f, 2f, 0f), new(1f, 1f, 0f), new(1f, 0f, 0f)];
        DrawRectangleFeature.AddPolygon("p", pentagon, Color.Red, true, true);

        var batch = Assert.Single(scene.Frame());
        for (var j = 0; j < 5; j++)
        {
            // The expected position comes from the camera itself, so the test holds for whatever
            // view the scene sets up.
            var expected = scene.Camera.WorldToViewportPoint(pentagon[j]);
            Assert.Equal(expected.X, batch.Vertices[j].X, 4);
            Assert.Equal(expected.Y, batch.Vertices[j].Y, 4);
            Assert.Equal(new Vector2(0f, 1f), new Vector2(batch.Vertices[j].Z, batch.Vertices[j].W));
        }

        for (var j = 5; j < 16; j++)
        {
            Assert.Equal(Unused, batch.Vertices[j]);
        }

        Assert.Equal(new Vector4(5f, 1f, 1f, 0f), batch.Params[0]);
        // The corners span x from -1 to 1 and y from 0 to 2. Neither (-1, 0) nor (1, 2) is a
        // corner, so the box has to come from separate minima and maxima.
        var low = scene.Camera.WorldToViewportPoint(new Vector3(-1f, 0f, 0f));
        var high = scene.Camera.WorldToViewportPoint(new Vector3(1f, 2f, 0f));
        Assert.Equal(new Vector4(low.X, low.Y, high.X, high.Y), batch.ViewportRects[0], new Vector4Tolerance(1e-4f));
        Assert.Equal(2f, batch.AspectRatio);
    }

    /// <summary>
    /// The orthographic rows scale with the size: 10 gives 0.005 and 40 gives four times that,
    /// 0.02. At size 2 the same ratio would give 0.001, so the floor of 0.0025 applies. The
    /// perspective row expects 0.005.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, 0.005f)]
    [InlineData(true, 2f, 0.0025f)]
    [InlineData(true, 40f, 0.02f)]
    [InlineData(false, 60f, 0.005f)]
    public void TheBorderWidthFollowsTheZoomWithAFloor(bool orthographic, float sizeOrFieldOfView, float expected)
    {
        using var scene = new PolygonScene();
        scene.Camera.Orthographic = orthographic;
        // Also set in the perspective row, where a size of 60 would give 0.03 by the orthographic
        // ratio. The expected 0.005 therefore shows that the size is ignored there.
        scene.Camera.OrthographicSize = sizeOrFieldOfView;
        scene.Camera.FieldOfView = orthographic ? 60f : sizeOrFieldOfView;
        DrawRectangleFeature.AddPolygon("p", PolygonScene.Square(0f, 0f), Color.Red, true, false);

        Assert.Equal(expected, Assert.Single(scene.Frame()).OutlineWidth, 6);
    }

    /// <summary>
    /// A batch takes at most 128 polygons, so 300 split into 128, 128 and 44. The red channel
    /// carries the insertion index, which makes the order readable across batch borders.
    /// </summary>
    [Fact]
    public void ThreeHundredPolygonsDrawInThreeBlitsInOrder()
    {
        using var scene = new PolygonScene();
        for (var i = 0; i < 300; i++)
        {
            // Keys in reverse order, so the table's own order is not the drawing order.
            DrawRectangleFeature.AddPolygon(1000 - i, PolygonScene.Square(0f, 0f), new Color(i / 300f, 0f, 0f, 1f), false, true);
        }

        var batches = scene.Frame();
        Assert.Equal([128, 128, 44], batches.Select(b => b.Size));
        // Only the first Size colours of a batch belong to its polygons, which matters for the
        // last batch with 44, so the rest is cut off before joining.
        var reds = batches.SelectMany(b => b.Colors.Take(b.Size)).Select(c => c.X).ToArray();
        Assert.Equal(Enumerable.Range(0, 300).Select(i => i / 300f), reds);
    }

    /// <summary>
    /// A polygon behind the camera still takes its place in the batch and keeps its corner count of
    /// 4, but no corner position is written, so the indices of the polygons after it do not shift.
    /// </summary>
    [Fact]
    public void APolygonBehindTheCameraIsPackedWithUnusedSlotsAndAZeroBox()
    {
        using var scene = new PolygonScene();
        DrawRectangleFeature.AddPolygon("behind", PolygonScene.Square(0f, 0f, 1f, -20f), Color.Red, true, true);
        DrawRectangleFeature.AddPolygon("front", PolygonScene.Square(0f, 0f), Color.Blue, true, true);

        var batch = Assert.Single(scene.Frame());
        Assert.Equal(2, batch.Size);
        // The first 16 slots belong to the polygon behind the camera, because it was stored first.
        Assert.All(batch.Vertices.Take(16), v => Assert.Equal(Unused, v));
        Assert.Equal(Vector4.Zero, batch.ViewportRects[0]);
        Assert.Equal(4f, batch.Params[0].X);
    }

    /// <summary>
    /// With culling off, the polygon far outside the view is packed all the same, giving 2. With
    /// culling on it is dropped before packing, and the batch shrinks to 1.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void CullingDropsPolygonsWhoseCornerBoxIsOutOfView(bool culling, int drawn)
    {
        using var scene = new PolygonScene(culling);
        DrawRectangleFeature.AddPolygon("in view", PolygonScene.Square(0f, 0f), Color.Red, false, true);
        DrawRectangleFeature.AddPolygon("far left", PolygonScene.Square(-500f, 0f), Color.Blue, false, true);

        Assert.Equal(drawn, Assert.Single(scene.Frame()).Size);
    }

    /// <summary>
    /// Without corners there is no box that could be in view, so culling drops the polygon and no
    /// batch is drawn. With culling off it is packed with a corner count of 0.
    /// </summary>
    [Fact]
    public void AnEmptyCornerArrayIsCulledOrPackedWithNoCorners()
    {
        // The inner block ends the first scene before the second begins, since both would work on
        // the same static table.
        using (var culled = new PolygonScene(culling: true))
        {
            DrawRectangleFeature.AddPolygon("empty", [], Color.Red, false, true);
            Assert.Empty(culled.Frame());
        }

        using var scene = new PolygonScene(culling: false);
        DrawRectangleFeature.AddPolygon("empty", [], Color.Red, false, true);
        var batch = Assert.Single(scene.Frame());
        Assert.Equal(new Vector4(0f, 0f, 1f, 0f), batch.Params[0]);
        Assert.All(batch.Vertices.Take(16), v => Assert.Equal(Unused, v));
        Assert.Equal(Vector4.Zero, batch.ViewportRects[0]);
    }

    /// <summary>
    /// These names select the cases of the switch in the test below. A name without a case there
    /// would leave the input valid, and the test would fail by finding two polygons in the batch.
    /// </summary>
    public static TheoryData<string> BadInputs => new() { "NaN corner", "infinite corner", "NaN colour", "infinite colour", "no array", "17 corners" };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void APolygonWithBadInputIsLeftOutUntilTheCallerFixesItsArray(string bad)
    {
        // The bad polygon must drop out alone: the good one is still drawn, and no error is
        // logged. The entry is judged again in later frames, so mending the input is enough to
        // bring it back.
        using var scene = new PolygonScene();
        var corners = PolygonScene.Square(0f, 0f);
        var color = Color.Red;
        switch (bad)
        {
            case "NaN corner":
                corners[2].Y = float.NaN;
                break;
            case "infinite corner":
                corners[0].X = float.PositiveInfinity;
                break;
            case "NaN colour":
                color.G = float.NaN;
                break;
            case "infinite colour":
                color.A = float.NegativeInfinity;
                break;
            case "no array":
                corners = null!;
                break;
            case "17 corners":
                // One corner more than the 16 slots hold. The points are finite, so the count is
                // the only thing wrong with them.
                corners = Enumerable.Range(0, 17).Select(i => new Vector3(MathF.Cos(i), MathF.Sin(i), 0f)).ToArray();
                break;
        }

        DrawRectangleFeature.AddPolygon("good", PolygonScene.Square(1f, 0f), Color.Blue, false, true);
        DrawRectangleFeature.AddPolygon("bad", corners, color, false, true);
        var batch = Assert.Single(scene.Frame());
        Assert.Equal(1, batch.Size);
        Assert.Equal(Color.Blue.ToVector4(), batch.Colors[0]);
        Assert.DoesNotContain(scene.Host.Log!.Entries, e => e.Level == Domora.Engine.Logging.LogLevel.Error);

        // Fixed in place where the array allows it; otherwise given again.
        if (bad is "NaN corner" or "infinite corner")
        {
            // This writes into the array the table already refers to. No new call to AddPolygon
            // follows, so the next frame has to check the corners afresh.
            PolygonScene.Square(0f, 0f).CopyTo(corners, 0);
        }
        else
        {
            // A colour, a missing array or an array's length cannot be changed through the stored
            // array, so the entry is replaced under the same key.
            DrawRectangleFeature.AddPolygon("bad", PolygonScene.Square(0f, 0f), Color.Red, false, true);
        }

        batch = Assert.Single(scene.Frame());
        Assert.Equal(2, batch.Size);
        // Red comes second on both paths: the mended entry was stored after the good one, and a
        // replaced entry moves to the end.
        Assert.Equal(Color.Red.ToVector4(), batch.Colors[1]);
    }

    /// <summary>
    /// The table keeps the caller's array and the pass reads it in each frame, so overwriting a
    /// corner moves the drawn polygon without another call to AddPolygon.
    /// </summary>
    [Fact]
    public void ACornerMovedInPlaceShowsInTheNextFrame()
    {
        using var scene = new PolygonScene();
        var corners = PolygonScene.Square(0f, 0f);
        DrawRectangleFeature.AddPolygon("p", corners, Color.Red, false, true);
        var before = Assert.Single(scene.Frame()).Vertices[0];
        corners[0] = new Vector3(-3f, -2f, 0f);
        var after = Assert.Single(scene.Frame()).Vertices[0];

        var expected = scene.Camera.WorldToViewportPoint(corners[0]);
        Assert.NotEqual(before, after);
        Assert.Equal(expected.X, after.X, 4);
        Assert.Equal(expected.Y, after.Y, 4);
    }

    /// <summary>
    /// The table does not depend on the shader: the polygon stays stored, while the pass records no
    /// command under its list name.
    /// </summary>
    [Fact]
    public void WithoutABatchShaderPolygonsAreStoredButNothingIsDrawn()
    {
        using var scene = new PolygonScene(withShader: false);
        DrawRectangleFeature.AddPolygon("p", PolygonScene.Square(0f, 0f), Color.Red, false, true);

        Assert.Empty(scene.Frame());
        Assert.DoesNotContain(scene.Backend.Commands, c => c.ListName == RecordedBatch.ListName);
        Assert.Single(DrawRectanglePass.Polygons);
    }

    [Fact]
    public void PerFrameValuesGoToThePassCopyAndBothMaterialsDieWithTheFeature()
    {
        // Disposed by hand and not through a using declaration, because the checks at the end look
        // at the materials after disposal.
        var scene = new PolygonScene();
        DrawRectangleFeature.AddPolygon("p", PolygonScene.Square(0f, 0f), Color.Red, false, true);
        scene.Frame();
        var pass = scene.Feature.Pass!;
        Assert.Equal(1, pass.m_SharedMaterial!.GetInt("_BatchSize"));
        // The base material must stay free of per-frame values. They go to the separate material
        // the pass draws with.
        Assert.False(pass.BaseMaterial!.HasProperty("_BatchSize"));
        Assert.NotSame(pass.BaseMaterial, pass.m_SharedMaterial);

        scene.Dispose();
        Assert.False(pass.BaseMaterial.IsAlive);
        Assert.False(pass.m_SharedMaterial.IsAlive);
    }

    /// <summary>
    /// 300 polygons make three batches and so three meshes. The second frame must draw the same
    /// meshes in the same order, and disposing the scene must destroy them.
    /// </summary>
    [Fact]
    public void EachBatchDrawsItsOwnCoverageMeshWhichLaterFramesReuseAndDieWithTheFeature()
    {
        var scene = new PolygonScene();
        for (var i = 0; i < 300; i++)
        {
            DrawRectangleFeature.AddPolygon(i, PolygonScene.Square(0f, 0f), Color.Red, false, true);
        }

        scene.Frame();
        var first = CoverageMeshes(scene);
        scene.Frame();
        var second = CoverageMeshes(scene);

        // A mesh is listed once per draw command and can appear twice when its plain triangles are
        // drawn separately, so distinct meshes are counted.
        Assert.Equal(3, first.Distinct().Count());
        Assert.Equal(first, second);
        scene.Dispose();
        Assert.All(first, m => Assert.False(m.IsAlive));
    }

    /// <summary>
    /// Each camera draws the coverage of its own view from its own mesh, so a still frame of two cameras
    /// rewrites neither; a destroyed camera's mesh goes once another camera needs one.
    /// </summary>
    [Fact]
    public void EachCameraKeepsItsOwnCoverageMeshWhichAStillFrameLeavesAsItIs()
    {
        using var scene = new PolygonScene();
        var second = AddCamera(new Vector3(3f, 1f, -12f));
        DrawRectangleFeature.AddPolygon("p", Shape("notched"), Color.Red, true, true);
        var pass = scene.Feature.Pass!;

        scene.Frame();
        var meshes = pass.CoverageMeshes;
        // ToList reads the version numbers now. A lazy query would read them after the second
        // frame and compare the new versions with themselves.
        var versions = meshes.Select(m => m.Version).ToList();
        scene.Frame();

        Assert.Equal(2, meshes.Distinct().Count());
        Assert.Equal(meshes.ToHashSet(), CoverageMeshes(scene).ToHashSet());
        Assert.Equal(versions, pass.CoverageMeshes.Select(m => m.Version));

        // Destroying the camera leaves its mesh without a user. The new camera then needs one, and
        // this is when the old mesh has to go.
        EngineObject.DestroyImmediate(second.GameObject);
        AddCamera(new Vector3(-3f, 0f, -11f));
        scene.Frame();

        // Exactly one of the earlier meshes may have left the pass's list, and it must be
        // destroyed. Single fails if none or both were replaced.
        Assert.False(meshes.Single(m => !pass.CoverageMeshes.Contains(m)).IsAlive);
        Assert.Equal(2, pass.CoverageMeshes.Count);
    }

    /// <summary>
    /// A still frame draws the batch's coverage mesh as it is; whatever its geometry depends on, changed,
    /// has it rewritten in the next frame.
    /// </summary>
    [Theory]
    [InlineData("corner moved in place")]
    [InlineData("colour")]
    [InlineData("border flag")]
    [InlineData("fill flag")]
    [InlineData("camera moved")]
    [InlineData("zoom")]
    [InlineData("order")]
    public void TheCoverageMeshIsRewrittenOnlyWhenWhatItDependsOnChanges(string change)
    {
        using var scene = new PolygonScene();
        var corners = Shape("notched");
        var last = PolygonScene.Square(1f, 1f, 2f);
        DrawRectangleFeature.AddPolygon("p", corners, Color.Red, true, true);
        DrawRectangleFeature.AddPolygon("q", last, Color.Blue, true, true);
        scene.Frame();
        var mesh = Assert.Single(scene.Feature.Pass!.CoverageMeshes);
        var still = mesh.Version;
        // A second frame without changes must keep the version. Otherwise the difference checked
        // at the end would prove nothing about the change made in between.
        scene.Frame();
        Assert.Equal(still, mesh.Version);

        // Updating the last polygon keeps the order.
        switch (change)
        {
            case "corner moved in place":
                corners[0].X = -2.5f;
                break;
            case "colour":
                DrawRectangleFeature.AddPolygon("q", last, Color.Blue with { A = 0.5f }, true, true);
                break;
            case "border flag":
                DrawRectangleFeature.AddPolygon("q", last, Color.Blue, false, true);
                break;
            case "fill flag":
                DrawRectangleFeature.AddPolygon("q", last, Color.Blue, true, false);
                break;
            case "camera moved":
                scene.Camera.Transform.Position = new Vector3(0.5f, 0f, -10f);
                break;
            case "zoom":
                scene.Camera.FieldOfView = 80f;
                break;
            case "order":
                // Stores the same corners, colour and flags again. Only the order number changes,
                // which moves p behind q and is enough to need new geometry.
                DrawRectangleFeature.AddPolygon("p", corners, Color.Red, true, true);
                break;
        }

        scene.Frame();
        // The mesh object stays the same and its version moves on, so a change rewrites the
        // contents in place and does not create another mesh.
        Assert.Same(mesh, Assert.Single(scene.Feature.Pass.CoverageMeshes));
        Assert.NotEqual(still, mesh.Version);
    }

    private static Domora.Engine.Rendering.Camera AddCamera(Vector3 position)
    {
        var go = new GameObject("Camera " + position);
        go.Transform.Position = position;
        return go.AddComponent<Domora.Engine.Rendering.Camera>();
    }

    /// <summary>
    /// A polygon's coverage: strips along its edges, whose stretches away from the corners (where no
    /// other edge comes near) and whose ends about corners that see only their two edges go by the
    /// position relative to those edges, the rest being worked out from every corner; then, for a
    /// polygon that does not cross itself, its inside as plain-fill triangles, drawn apart by the pass
    /// that only outputs their colour. One that crosses itself has only exact pieces, with the fan from
    /// its first corner for its inside, and its batch draws with the shader pass that works them out.
    /// Without fill there is nothing inside to draw.
    /// </summary>
    [Theory]
    [InlineData("square", true, 2, 16 + 8, 0)]
    [InlineData("square", false, 0, 16 + 8, 0)]
    [InlineData("notched", true, 6, 32 + 16, 0)]
    [InlineData("narrow notch", true, 6, 16 + 10, 6 + 4)]
    [InlineData("bow tie", true, 0, 0, 8 + 2)]
    [InlineData("pentagram", true, 0, 0, 10 + 3)]
    public void APolygonIsCoveredByEdgeStripsAndItsInsideByPlainTrianglesUnlessItCrossesItself(string shape, bool isSolid, int plain, int edges, int exact)
    {
        // For n corners, a filled shape that does not cross itself has n - 2 plain triangles and
        // 4n + 2n edge triangles: the notched one has 8 corners, so 6 and 32 + 16. A crossing
        // shape has 2n strip triangles and a fan of n - 2, all exact: the pentagram has 10 + 3.
        // The narrow notch keeps its 6 plain triangles but turns some of its edge pieces into
        // exact ones.
        using var scene = new PolygonScene();
        DrawRectangleFeature.AddPolygon(shape, Shape(shape), Color.Red, true, isSolid);

        scene.Frame();

        var mesh = Assert.Single(scene.Feature.Pass!.CoverageMeshes);
        // Three indices make a triangle, and its kind is read from its first vertex, in the lowest
        // two bits of the normal's Z. Higher bits are masked off, so a Z of 6 would give kind
        // number 2.
        var kinds = Enumerable.Range(0, mesh.Indices.Length / 3).Select(t => (PolygonCoverage.PieceKind)((int)mesh.Normals[mesh.Indices[t * 3]].Z & 3)).ToList();
        Assert.Equal(plain, kinds.Count(k => k == PolygonCoverage.PieceKind.Plain));
        Assert.Equal(edges, kinds.Count(k => k == PolygonCoverage.PieceKind.Edges));
        Assert.Equal(exact, kinds.Count(k => k == PolygonCoverage.PieceKind.Exact));
        var draws = scene.Backend.Commands.Where(c => c.ListName == RecordedBatch.ListName && c.Command.Kind == RenderCommandKind.DrawMesh).Select(c => c.Command).ToList();
        Assert.All(draws, d => Assert.Same(mesh, d.Mesh));
        // Edge and exact pieces are drawn first, and a single exact piece switches that draw to
        // CoverageExact. The plain draw follows only if there are plain triangles: the narrow
        // notch gives CoverageExact then CoveragePlain, the bow tie CoverageExact alone.
        string[] passes = plain > 0 ? [exact > 0 ? "CoverageExact" : "Coverage", "CoveragePlain"] : [exact > 0 ? "CoverageExact" : "Coverage"];
        Assert.Equal(passes, draws.Select(d => d.Material!.Shader.GetPass(d.Pass).Name));
    }

    /// <summary>
    /// The plain-fill triangles are cut once and kept while the corners stay as they are; a caller
    /// changing its array in place, or storing a new one, has them cut again.
    /// </summary>
    [Fact]
    public void APolygonIsCutIntoTrianglesAgainOnlyWhenItsCornersChange()
    {
        using var scene = new PolygonScene();
        var corners = PolygonScene.Square(0f, 0f, 2f);
        DrawRectangleFeature.AddPolygon("p", corners, Color.Red, false, true);
        var pass = scene.Feature.Pass!;

        scene.Frame();
        scene.Frame();
        Assert.Equal(1, pass.Triangulations);

        // Moving the camera changes the coverage mesh but not the corners, so the triangles
        // already cut must be used again.
        scene.Camera.Transform.Position = new Vector3(0.3f, 0f, -10f);
        scene.Frame();
        Assert.Equal(1, pass.Triangulations);

        corners[2] = new Vector3(1.5f, 1.2f, 0f);
        scene.Frame();
        Assert.Equal(2, pass.Triangulations);

        // A new array with other corners costs one more cut, and the second frame after it none,
        // so the count ends at 3.
        DrawRectangleFeature.AddPolygon("p", Shape("notched"), Color.Red, false, true);
        scene.Frame();
        scene.Frame();
        Assert.Equal(3, pass.Triangulations);
    }

    /// <summary>Shapes around the origin of a view 10 high: a square, a square with a notch cut into its top (wide, or a pixel narrow), a bow tie and a pentagram.</summary>
    internal static Vector3[] Shape(string name) => name switch
    {
        "square" => PolygonScene.Square(0f, 0f, 4f),
        "notched" => [new(-2f, -2f, 0f), new(-2f, 2f, 0f), new(-0.5f, 2f, 0f), new(-0.5f, 0f, 0f), new(0.5f, 0f, 0f), new(0.5f, 2f, 0f), new(2f, 2f, 0f), new(2f, -2f, 0f)],
        "narrow notch" => [new(-2f, -2f, 0f), new(-2f, 2f, 0f), new(-0.05f, 2f, 0f), new(-0.05f, 0f, 0f), new(0.05f, 0f, 0f), new(0.05f, 2f, 0f), new(2f, 2f, 0f), new(2f, -2f, 0f)],
        "bow tie" => [new(-2f, -2f, 0f), new(-2f, 2f, 0f), new(2f, -2f, 0f), new(2f, 2f, 0f)],
        "pentagram" => Enumerable.Range(0, 5).Select(k => MathF.PI / 2f + k * 4f * MathF.PI / 5f).Select(a => new Vector3(4f * MathF.Cos(a), 4f * MathF.Sin(a), 0f)).ToArray(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// Picks the meshes out of the recorded draw commands, in drawing order. A mesh drawn by two
    /// shader passes is listed twice, so callers that count meshes remove duplicates first.
    /// </summary>
    private static List<Mesh> CoverageMeshes(PolygonScene scene) =>
        scene.Backend.Commands
            .Where(c => c.ListName == RecordedBatch.ListName && c.Command.Kind == RenderCommandKind.DrawMesh)
            .Select(c => c.Command.Mesh!)
            .ToList();

    /// <summary>
    /// Compares component by component, because the viewport box is computed along another path
    /// than the expected corners and may differ by rounding.
    /// </summary>
    private sealed class Vector4Tolerance(float tolerance) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Abs(a - b) is var d && d.X <= tolerance && d.Y <= tolerance && d.Z <= tolerance && d.W <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code. A constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }
}
