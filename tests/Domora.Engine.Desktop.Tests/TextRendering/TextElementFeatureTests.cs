/*
 * Steps a headless world with a recording backend and inspects the commands that
 * TextElementFeature leaves there, without a GPU. The constructor wires world, renderer, feature
 * and camera; xUnit makes a new instance for each test, so none sees another's elements. Expected
 * vertices, colours and indices come from running TextMeshBuilder on the same element with the
 * same atlas, so the tests check selection, order, placement and rebuilding of the batch, not the
 * glyph layout itself. That helper can add glyphs to the atlas, so it is called only after a frame
 * has been stepped.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Desktop.Overlay;
using Domora.Engine.Desktop.Tests.Text;
using Domora.Engine.Desktop.Text;
using Domora.Engine.Desktop.TextRendering;
using Domora.Engine.Gui;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Engine.Text;

namespace Domora.Engine.Desktop.Tests.TextRendering;

/// <summary>What the text element feature records for a camera: which elements, where, in what order, and when its batch is rebuilt.</summary>
public sealed class TextElementFeatureTests : IDisposable
{
    private readonly HeadlessFrameRunner _host = new();
    private readonly RecordingBackend _backend = new();
    /// <summary>
    /// Shared between the feature and the Quads helper, so that expected and drawn texture
    /// coordinates refer to the same glyph places. It starts small to let a test make it grow.
    /// </summary>
    private readonly GlyphAtlas _atlas = new(width: 256, height: 64);
    private readonly Camera _camera;

    public TextElementFeatureTests()
    {
        _host.World.Screen.SetSize(160, 90);
        var pipeline = new ForwardRenderer(_backend);
        pipeline.Attach(_host.World);
        pipeline.AddFeature(new TextElementFeature(TestFonts.Library, _atlas));
        // From -10 the camera looks along positive Z: a greater Z means farther away, which the
        // depth orders below rely on.
        _camera = SceneObjects.CreateMainCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AVisibleElementIsDrawnOnceInWorldSpaceAfterTheOpaquesAndBeforeTheTransparents()
    {
        SceneObjects.CreateMesh("Wall", PrimitiveMeshes.Cube(), DefaultMaterials.Unlit(Color.Red), new Vector3(0f, 0f, 5f));
        SceneObjects.CreateMesh("Glass", PrimitiveMeshes.Cube(), DefaultMaterials.UnlitTransparent(Color.Blue), new Vector3(0f, 0f, -5f));
        var element = NewElement("客厅 Living", new Vector3(1f, 0.5f, 0f));
        // With a turn and an offset, local and world positions differ, so the identity matrix
        // below passes only if the vertices were already transformed.
        element.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);

        _host.Step();

        var draws = DrawNames();
        Assert.Equal(["DrawRenderer Wall", "DrawMesh Text Elements", "DrawRenderer Glass"], draws);
        var text = Assert.Single(TextDraws());
        Assert.Equal(Matrix4x4.Identity, text.Matrix);
        Assert.Equal(TextElementFeature.ShaderName, text.Material!.Shader.Name);
        // Each visible character is a quad of two triangles, six indices, and a space gives none:
        // "客厅 Living" has 8 such characters and so 48 indices.
        Assert.Equal(element.Text.Count(c => c != ' ') * 6, text.Mesh!.Indices.Length);
        Assert.Equal(WorldPositions(element), text.Mesh.Vertices);
    }

    [Theory]
    [InlineData("layer outside the culling mask")]
    [InlineData("inactive parent")]
    [InlineData("destroyed")]
    [InlineData("empty text")]
    [InlineData("behind the camera")]
    [InlineData("outside the view")]
    public void AnElementTheCameraCannotSeeIsNotDrawn(string why)
    {
        var element = NewElement("Hidden", Vector3.Zero);
        switch (why)
        {
            case "layer outside the culling mask":
                element.GameObject.Layer = 3;
                // Clears only the bit of layer 3, so the other element stays visible to the
                // camera.
                _camera.CullingMask = ~(1 << 3);
                break;
            case "inactive parent":
                var parent = new GameObject("parent");
                element.Transform.SetParent(parent.Transform);
                parent.SetActive(false);
                break;
            case "destroyed":
                EngineObject.DestroyImmediate(element);
                break;
            case "empty text":
                element.Text = "";
                break;
            case "behind the camera":
                element.Transform.Position = new Vector3(0f, 0f, -20f);
                break;
            case "outside the view":
                // Ten units in front of the camera and 40 to the side is about 76 degrees off its
                // axis, well outside the view even with the 6 unit wide rectangle.
                element.Transform.Position = new Vector3(40f, 0f, 0f);
                break;
        }

        // A visible neighbour keeps the batch in existence, so the test shows that the hidden
        // element is missing from it and not merely that nothing was rendered.
        var shown = NewElement("Shown", new Vector3(0f, 1f, 0f));
        _host.Step();

        Assert.Equal(["DrawMesh Text Elements"], DrawNames());
        Assert.Equal(WorldPositions(shown), Assert.Single(TextDraws()).Mesh!.Vertices);
    }

    [Theory]
    [InlineData("switched off", true, false)]
    [InlineData("parent switched off", true, false)]
    [InlineData("moved under a switched-off parent", true, false)]
    [InlineData("moved to a layer outside the culling mask", true, false)]
    [InlineData("destroyed", true, false)]
    [InlineData("object destroyed at once", true, false)]
    [InlineData("switched on", false, true)]
    [InlineData("parent switched on", false, true)]
    [InlineData("moved out from under a switched-off parent", false, true)]
    [InlineData("added to a shown object", false, true)]
    [InlineData("made on a new object", false, true)]
    public void AnElementChangedBetweenFramesShowsOrHidesOnTheNextFrame(string change, bool shownBefore, bool shownAfter)
    {
        // Every frame draws, and the first frame has already found the elements before the change.
        _host.World.RenderContinuously = true;
        // Set in every case, but only the change to layer 3 is affected by it.
        _camera.CullingMask = ~(1 << 3);
        var kept = NewElement("Kept", new Vector3(0f, 1f, 0f));
        // Inactive from the start and never switched on, while the object below starts active and
        // is toggled by the parent cases.
        var off = new GameObject("switched-off parent");
        off.SetActive(false);
        var on = new GameObject("parent");
        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector3(0f, -1f, 0f);
        // Null where the element does not exist until the change is made. Those cases have
        // shownBefore false, so the first check does not touch it.
        TextElement? changing = change switch
        {
            "switched on" => NewElement("Changing", new Vector3(0f, -1f, 0f)),
            "parent switched on" => NewElement("Changing", new Vector3(0f, -1f, 0f)),
            "moved out from under a switched-off parent" => NewElement("Changing", new Vector3(0f, -1f, 0f)),
            "added to a shown object" or "made on a new object" => null,
            _ => NewElement("Changing", new Vector3(0f, -1f, 0f)),
        };
        // Brings about the state before the first frame. Cases that start visible need nothing
        // here, except that "parent switched off" must already hang under the parent that is later
        // switched off.
        switch (change)
        {
            case "switched on":
                changing!.GameObject.SetActive(false);
                break;
            case "parent switched on":
                changing!.Transform.SetParent(on.Transform);
                on.SetActive(false);
                break;
            case "moved out from under a switched-off parent":
                changing!.Transform.SetParent(off.Transform);
                break;
            case "parent switched off":
                changing!.Transform.SetParent(on.Transform);
                break;
        }

        _host.Step();
        Assert.Equal(shownBefore ? WorldPositions(kept).Concat(WorldPositions(changing!)).ToArray() : WorldPositions(kept), Assert.Single(TextDraws()).Mesh!.Vertices);

        // Makes the change itself, between two frames, so a list of elements kept from the first
        // frame would now be out of date.
        switch (change)
        {
            case "switched off":
                changing!.GameObject.SetActive(false);
                break;
            case "parent switched off":
                on.SetActive(false);
                break;
            case "moved under a switched-off parent":
                changing!.Transform.SetParent(off.Transform);
                break;
            case "moved to a layer outside the culling mask":
                changing!.GameObject.Layer = 3;
                break;
            case "destroyed":
                EngineObject.Destroy(changing!);
                break;
            case "object destroyed at once":
                EngineObject.DestroyImmediate(changing!.GameObject);
                break;
            case "switched on":
                changing!.GameObject.SetActive(true);
                break;
            case "parent switched on":
                on.SetActive(true);
                break;
            case "moved out from under a switched-off parent":
                changing!.Transform.SetParent(null);
                break;
            case "added to a shown object":
                // The object was already there and active in the first frame; only the component
                // is new, which is a different path from making a whole new object.
                changing = holder.AddComponent<TextElement>();
                Configure(changing, "Changing");
                break;
            case "made on a new object":
                changing = NewElement("Changing", new Vector3(0f, -1f, 0f));
                break;
        }

        // The draws are read after the second step, which leaves a frame for Destroy, unlike
        // DestroyImmediate, to take effect.
        _host.Step();
        _host.Step();

        // Both lie at the same depth, so the draw keeps the order the scenes were walked in: the older first.
        Assert.Equal(shownAfter ? WorldPositions(kept).Concat(WorldPositions(changing!)).ToArray() : WorldPositions(kept), Assert.Single(TextDraws()).Mesh!.Vertices);
    }

    [Fact]
    public void ElementsAreOneDrawHoldingTheirGlyphsFarthestFirst()
    {
        // Created as near, far, middle, which is not the expected order, so the result can come
        // only from sorting by depth.
        var near = NewElement("near", new Vector3(0f, 0f, -2f));
        var far = NewElement("far", new Vector3(0f, 0f, 4f));
        var middle = NewElement("middle", new Vector3(0f, 0f, 1f));
        middle.Color = new Color(1f, 0.5f, 0f, 1f);

        _host.Step();

        var batch = Assert.Single(TextDraws()).Mesh!;
        Assert.Equal([.. WorldPositions(far), .. WorldPositions(middle), .. WorldPositions(near)], batch.Vertices);
        Assert.Equal([.. Colors(far), .. Colors(middle), .. Colors(near)], batch.Colors.Select(c => c.ToVector4()));

        // Each element's quads index its own vertices.
        var firstOfMiddle = (uint)WorldPositions(far).Length;
        // Indices are moved up by the vertices that come before. "far" has 3 quads, so with 4
        // vertices and 6 indices each, the indices of "middle" start after 18 others and are
        // raised by 12.
        Assert.Equal(Quads(middle).Indices.Select(i => i + firstOfMiddle), batch.Indices.Skip(Quads(far).Indices.Count).Take(Quads(middle).Indices.Count));
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("text")]
    [InlineData("colour")]
    [InlineData("transform")]
    [InlineData("order")]
    public void TheBatchIsRebuiltOnlyWhenAnElementOrTheOrderChanges(string change)
    {
        // Every frame draws, so an unchanged frame shows that the batch is kept, not that nothing was drawn.
        _host.World.RenderContinuously = true;
        var kitchen = NewElement("Kitchen", Vector3.Zero);
        // Hall lies at depth 2 behind Kitchen at 0 and is drawn first. The "order" case moves
        // Kitchen to 3 and swaps them, while "transform" moves it sideways and leaves the order
        // alone.
        var hall = NewElement("Hall", new Vector3(0f, 1f, 2f));
        _host.Step();
        var mesh = Assert.Single(TextDraws()).Mesh!;
        // Kept as a value, because the mesh object itself is reused and would show only its newest
        // version later.
        var version = mesh.Version;

        switch (change)
        {
            case "text":
                kitchen.Text = "Kitchen 厨房";
                break;
            case "colour":
                hall.Color = Color.Red;
                break;
            case "transform":
                kitchen.Transform.Position = new Vector3(0.5f, 0f, 0f);
                break;
            case "order":
                kitchen.Transform.Position = new Vector3(0f, 0f, 3f);
                break;
        }

        _host.Step();

        // A rebuild refills the same mesh instead of making another, so only the version tells
        // whether it took place.
        Assert.Same(mesh, Assert.Single(TextDraws()).Mesh);
        var first = change == "order" ? kitchen : hall;
        var second = change == "order" ? hall : kitchen;
        Assert.Equal([.. WorldPositions(first), .. WorldPositions(second)], mesh.Vertices);
        Assert.Equal(change == "colour", mesh.Colors.Contains(Color.Red));
        if (change == "nothing")
        {
            Assert.Equal(version, mesh.Version);
        }
        else
        {
            Assert.NotEqual(version, mesh.Version);
        }
    }

    [Fact]
    public void TheBatchIsDestroyedWhenNoElementIsLeftToDraw()
    {
        var element = NewElement("Kitchen", Vector3.Zero);
        _host.Step();
        var mesh = Assert.Single(TextDraws()).Mesh!;

        EngineObject.Destroy(element.GameObject);
        _host.Step();
        _host.Step();
        Assert.Empty(TextDraws());
        // Having nothing to draw is not enough: the mesh of the last batch must be destroyed as
        // well, or it would outlive its elements.
        Assert.False(mesh.IsAlive);
    }

    [Fact]
    public void AnElementDestroyedWithTheCameraHasItsBatchDestroyedOnTheNextFrameThoughNothingIsDrawn()
    {
        var element = NewElement("Kitchen", Vector3.Zero);
        _host.Step();
        var mesh = Assert.Single(TextDraws()).Mesh!;

        // As a module unload leaves the world: no camera draws, so no pass of the feature runs.
        _host.World.UnloadModule();
        _host.Step();

        // Confirms that the unload took the element with it, without which the check on the mesh
        // would prove nothing.
        Assert.False(element.IsAlive);
        Assert.False(mesh.IsAlive);
    }

    [Fact]
    public void AnElementBuiltBeforeAGlyphGrewTheAtlasInTheSameFrameIsRebuiltAgainstTheGrownAtlas()
    {
        // The farther element is built first and drawn first.
        var first = NewElement("AB", new Vector3(0f, 2f, 1f));
        // The nearer element brings 19 new characters, so the atlas grows after the quads of "AB"
        // were built against the smaller one.
        NewElement("正在初始化热更新资源加载失败请稍后再试", new Vector3(0f, -2f, 0f));
        var height = _atlas.Texture.Height;

        _host.Step();

        Assert.True(_atlas.Texture.Height > height, "the second element did not grow the atlas");
        // Computed after the frame, against the grown atlas. Growth keeps glyphs at their texels,
        // but a coordinate relative to the height changes: texel row 32 is at 0.5 of a height of
        // 64 and at 0.25 of 128.
        var expected = Quads(first).Vertices.Select(v => v.Uv).ToList();
        var drawn = Assert.Single(TextDraws()).Mesh!;
        Assert.Equal(expected, drawn.Uv.Take(expected.Count));
    }

    private static TextElement NewElement(string text, Vector3 position)
    {
        var go = new GameObject(text);
        go.Transform.Position = position;
        return Configure(go.AddComponent<TextElement>(), text);
    }

    /// <summary>
    /// Separate from NewElement so that a component added to an existing object gets the same
    /// settings.
    /// </summary>
    private static TextElement Configure(TextElement element, string text)
    {
        element.Text = text;
        element.RectSize = new Vector2(6f, 2f);
        element.Alignment = TextAnchor.MiddleCenter;
        return element;
    }

    private TextMesh Quads(TextElement element)
    {
        var quads = new TextMesh();
        new TextMeshBuilder(TestFonts.Library, _atlas).Build(element, quads);
        return quads;
    }

    private IEnumerable<Vector4> Colors(TextElement element) => Quads(element).Vertices.Select(v => v.Color);

    /// <summary>
    /// Uses the element's matrix at the time of the call, so after a move it gives the positions
    /// expected in the next batch.
    /// </summary>
    private Vector3[] WorldPositions(TextElement element) =>
        Quads(element).Vertices.Select(v => Vector3.Transform(v.Position, element.Transform.LocalToWorldMatrix)).ToArray();

    /// <summary>
    /// Tests that step several frames still expect a single text draw, so they rely on Commands
    /// holding only the latest frame.
    /// </summary>
    private List<RenderCommand> TextDraws() =>
        _backend.Commands.Where(c => c.ListName == "Text Elements").Select(c => c.Command).ToList();

    /// <summary>
    /// Covers all command lists in recorded order and drops commands of other kinds, which makes
    /// the order of opaque, text and transparent draws comparable as plain strings.
    /// </summary>
    private List<string> DrawNames() => _backend.Commands
        .Where(c => c.Command.Kind is RenderCommandKind.DrawMesh or RenderCommandKind.DrawRenderer)
        .Select(c => c.Command.Kind == RenderCommandKind.DrawMesh ? $"DrawMesh {c.Command.Mesh!.Name}" : $"DrawRenderer {c.Command.Renderer!.Name}")
        .ToList();
}
