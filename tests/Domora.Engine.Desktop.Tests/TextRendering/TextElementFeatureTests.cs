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

/// <summary>What the text element feature records for a camera: which elements, where, in what order, and when meshes are rebuilt.</summary>
public sealed class TextElementFeatureTests : IDisposable
{
    private readonly HeadlessFrameRunner _host = new();
    private readonly RecordingBackend _backend = new();
    private readonly GlyphAtlas _atlas = new(width: 256, height: 64);
    private readonly Camera _camera;

    public TextElementFeatureTests()
    {
        _host.World.Screen.SetSize(160, 90);
        var pipeline = new ForwardRenderer(_backend);
        pipeline.Attach(_host.World);
        pipeline.AddFeature(new TextElementFeature(TestFonts.Library, _atlas));
        _camera = SceneObjects.CreateMainCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AVisibleElementIsDrawnOnceAtItsTransformAfterTheOpaquesAndBeforeTheTransparents()
    {
        SceneObjects.CreateMesh("Wall", PrimitiveMeshes.Cube(), DefaultMaterials.Unlit(Color.Red), new Vector3(0f, 0f, 5f));
        SceneObjects.CreateMesh("Glass", PrimitiveMeshes.Cube(), DefaultMaterials.UnlitTransparent(Color.Blue), new Vector3(0f, 0f, -5f));
        var element = NewElement("客厅 Living", new Vector3(1f, 0.5f, 0f));
        element.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);

        _host.Step();

        var draws = DrawNames();
        Assert.Equal(["DrawRenderer Wall", "DrawMesh Text 客厅 Living", "DrawRenderer Glass"], draws);
        var text = Assert.Single(TextDraws());
        Assert.Equal(element.Transform.LocalToWorldMatrix, text.Matrix);
        Assert.Equal(TextElementFeature.ShaderName, text.Material!.Shader.Name);
        Assert.Equal(element.Text.Count(c => c != ' ') * 6, text.Mesh!.Indices.Length);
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
                element.Transform.Position = new Vector3(40f, 0f, 0f);
                break;
        }

        NewElement("Shown", new Vector3(0f, 1f, 0f));
        _host.Step();

        Assert.Equal(["DrawMesh Text Shown"], DrawNames());
    }

    [Fact]
    public void ElementsAreDrawnFarthestFirst()
    {
        NewElement("near", new Vector3(0f, 0f, -2f));
        NewElement("far", new Vector3(0f, 0f, 4f));
        NewElement("middle", new Vector3(0f, 0f, 1f));

        _host.Step();

        Assert.Equal(["DrawMesh Text far", "DrawMesh Text middle", "DrawMesh Text near"], DrawNames());
    }

    [Fact]
    public void AMeshIsRebuiltOnlyWhenItsElementChangesAndDestroyedWithIt()
    {
        var element = NewElement("Kitchen", Vector3.Zero);
        _host.Step();
        var mesh = Assert.Single(TextDraws()).Mesh!;
        var version = mesh.Version;

        _host.Step();
        Assert.Same(mesh, Assert.Single(TextDraws()).Mesh);
        Assert.Equal(version, mesh.Version);

        element.Text = "Kitchen 厨房";
        _host.Step();
        Assert.Same(mesh, Assert.Single(TextDraws()).Mesh);
        Assert.NotEqual(version, mesh.Version);

        EngineObject.Destroy(element.GameObject);
        _host.Step();
        _host.Step();
        Assert.Empty(TextDraws());
        Assert.False(mesh.IsAlive);
    }

    [Fact]
    public void AnElementDestroyedWithTheCameraHasItsMeshDestroyedOnTheNextFrameThoughNothingIsDrawn()
    {
        var element = NewElement("Kitchen", Vector3.Zero);
        _host.Step();
        var mesh = Assert.Single(TextDraws()).Mesh!;

        // As a module unload leaves the world: no camera draws, so no pass of the feature runs.
        _host.World.UnloadModule();
        _host.Step();

        Assert.False(element.IsAlive);
        Assert.False(mesh.IsAlive);
    }

    [Fact]
    public void AnElementBuiltBeforeAGlyphGrewTheAtlasInTheSameFrameIsRebuiltAgainstTheGrownAtlas()
    {
        var first = NewElement("AB", new Vector3(0f, 2f, 0f));
        NewElement("正在初始化热更新资源加载失败请稍后再试", new Vector3(0f, -2f, 0f));
        var height = _atlas.Texture.Height;

        _host.Step();

        Assert.True(_atlas.Texture.Height > height, "the second element did not grow the atlas");
        var drawn = TextDraws().Single(c => c.Mesh!.Name == "Text AB").Mesh!;
        var expected = new TextMesh();
        new TextMeshBuilder(TestFonts.Library, _atlas).Build(first, expected);
        Assert.Equal(expected.Vertices.Select(v => v.Uv), drawn.Uv);
    }

    private static TextElement NewElement(string text, Vector3 position)
    {
        var go = new GameObject(text);
        go.Transform.Position = position;
        var element = go.AddComponent<TextElement>();
        element.Text = text;
        element.RectSize = new Vector2(6f, 2f);
        element.Alignment = TextAnchor.MiddleCenter;
        return element;
    }

    private List<RenderCommand> TextDraws() =>
        _backend.Commands.Where(c => c.ListName == "Text Elements").Select(c => c.Command).ToList();

    private List<string> DrawNames() => _backend.Commands
        .Where(c => c.Command.Kind is RenderCommandKind.DrawMesh or RenderCommandKind.DrawRenderer)
        .Select(c => c.Command.Kind == RenderCommandKind.DrawMesh ? $"DrawMesh {c.Command.Mesh!.Name}" : $"DrawRenderer {c.Command.Renderer!.Name}")
        .ToList();
}
