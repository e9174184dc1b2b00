/*
 * Renders a small scene with the outline, polygon and highlight features attached and compares the
 * commands recorded for its frames. The constructor empties the static request tables, builds the
 * camera and cube and adds the features. A test then steps the host, turns the recorded commands
 * into text and counts the scheduled passes, with Ask making or withdrawing a request in between.
 * Dispose clears the static tables again, because they outlive the test instance.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Module.Tests.Render;

/// <summary>
/// The outline, polygon and highlight features schedule a pass only while they have something to
/// draw: with empty tables the frame is the frame without them; a request brings their pass back.
/// </summary>
public sealed class FeaturesWithoutWorkTests : IDisposable
{
    /// <summary>
    /// Bit 4, the value 16. It lies apart from bit 0, which the cube keeps in its mask, so the
    /// highlight can be switched without touching the ordinary layer.
    /// </summary>
    private const uint HighlightLayer = 1u << 4;
    private readonly HeadlessFrameRunner _host = new();
    private readonly RecordingBackend _backend = new();
    private readonly ForwardRenderer _pipeline;
    private readonly MeshRenderer _cube;
    private readonly Material _highlight = DefaultMaterials.Unlit(Color.Yellow);
    private readonly RendererFeature[] _features;

    public FeaturesWithoutWorkTests()
    {
        // The tables are static and may hold entries from earlier tests, which would schedule
        // passes in frames that are meant to be empty.
        OutlineRenderFeature.m_PassDatas.Clear();
        DrawRectangleFeature.ClearAllPolygons();
        _host.World.Screen.SetSize(64, 64);
        _pipeline = new ForwardRenderer(_backend);
        _pipeline.Attach(_host.World);
        var camera = new GameObject("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Domora.Engine.Rendering.Camera>();
        _cube = SceneObjects.CreateMesh("Cube", PrimitiveMeshes.Cube(), DefaultMaterials.Lit(Color.White));
        _features = [Outline(), Polygons(), Highlight()];
        foreach (var feature in _features)
        {
            _pipeline.AddFeature(feature);
        }
    }

    public void Dispose()
    {
        OutlineRenderFeature.ClearRenderers();
        // The reference is static too and would otherwise keep pointing at this test's feature
        // after its host is gone.
        OutlineRenderFeature.Feature = null;
        DrawRectangleFeature.ClearAllPolygons();
        _host.Dispose();
    }

    [Fact]
    public void WithEmptyTablesTheFrameIsTheFrameWithoutTheFeatures()
    {
        _host.Step();
        // Taken before the next step, because the second frame's commands are read from the same
        // backend.
        var withFeatures = Recorded();
        Assert.Equal(0, PassesScheduled());

        foreach (var feature in _features)
        {
            _pipeline.RemoveFeature(feature);
        }

        _host.Step();

        Assert.Equal(Recorded(), withFeatures);
    }

    /// <summary>
    /// The highlight expects two passes because both of its settings groups select the same layer.
    /// The frame after the request is withdrawn must equal the one before it, so nothing may
    /// linger.
    /// </summary>
    [Theory]
    [InlineData("outline", 1)]
    [InlineData("polygon", 1)]
    [InlineData("highlight", 2)]
    public void ARequestSchedulesTheFeaturesPassesAndTakingItBackRemovesThem(string request, int passes)
    {
        _host.Step();
        var empty = Recorded();

        Ask(request, true);
        _host.Step();

        Assert.Equal(passes, PassesScheduled());
        Assert.Contains(_backend.Commands, Drawn(request));

        Ask(request, false);
        _host.Step();

        Assert.Equal(0, PassesScheduled());
        Assert.Equal(empty, Recorded());
    }

    /// <summary>
    /// The test instance serves as the key for outline and polygon, so switching off removes
    /// exactly the entry that switching on made. The guarded cases come first, and the same name
    /// without a guard handles the withdrawal.
    /// </summary>
    private void Ask(string request, bool on)
    {
        switch (request)
        {
            case "outline" when on:
                OutlineRenderFeature.SetOutline(this, Color.Red, [_cube], true, true);
                break;
            case "outline":
                OutlineRenderFeature.RemoveOutline(this);
                break;
            case "polygon" when on:
                DrawRectangleFeature.AddPolygon(this, [new(-1f, -1f, 0f), new(-1f, 1f, 0f), new(1f, 1f, 0f), new(1f, -1f, 0f)], Color.Green, true, true);
                break;
            case "polygon":
                DrawRectangleFeature.RemovePolygon(this);
                break;
            default:
                // The highlight has no table here; it follows the cube's layer mask, which is 17
                // when on and 1 when off.
                _cube.RenderingLayerMask = on ? 1u | HighlightLayer : 1u;
                break;
        }
    }

    /// <summary>
    /// Outline and polygon commands are known by their list name. The highlight is known by its
    /// material, which the cube itself does not use.
    /// </summary>
    private Predicate<RecordedCommand> Drawn(string request) => request switch
    {
        "outline" => c => c.ListName == "OutlineRenderPass",
        "polygon" => c => c.ListName == "Draw Polygons Batched" && c.Command.Kind == RenderCommandKind.Blit,
        _ => c => c.Command.Kind == RenderCommandKind.DrawRenderer && c.Command.Material == _highlight,
    };

    // Each pass run binds the camera once more, after the setup and the two queues.
    private int PassesScheduled() =>
        _backend.Commands.Count(c => c.ListName == "Camera Setup" && c.Command.Kind == RenderCommandKind.SetViewProjection) - 3;

    /// <summary>
    /// Reduces each command to its list, kind, target and names, so two frames compare as plain
    /// text. A missing renderer or material becomes an empty part, and ToList fixes the result
    /// before another frame runs.
    /// </summary>
    private List<string> Recorded() =>
        _backend.Commands.Select(c => $"{c.ListName} {c.Command.Kind} {c.BoundTarget} {c.Command.Renderer?.Name} {c.Command.Material?.Name}").ToList();

    /// <summary>
    /// The nested initializer sets the shader on the settings object the feature already has and
    /// does not replace that object.
    /// </summary>
    private static OutlineRenderFeature Outline() => new()
    {
        m_Settings = { outlineShader = DefaultMaterials.Require(OutlineRenderFeature.ShaderName) },
    };

    private static DrawRectangleFeature Polygons()
    {
        // The batch shader has to be set, since without it polygons are stored but no pass draws
        // them.
        var feature = new DrawRectangleFeature();
        feature.settings.batchShader = Shader.Find(PolygonScene.BatchShaderName);
        return feature;
    }

    private HighLightRenderFeature Highlight()
    {
        var feature = new HighLightRenderFeature();
        // Both groups get the same material, layer and event, so one cube on the highlight layer
        // gives work to both passes.
        foreach (var settings in new[] { feature.highLightsettings, feature.outlinesettings })
        {
            settings.Material = _highlight;
            settings.RenderingLayerMask = HighlightLayer;
            settings.passEvent = RenderPassEvent.AfterRenderingOpaques;
        }

        return feature;
    }
}
