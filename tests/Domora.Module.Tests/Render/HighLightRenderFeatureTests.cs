/*
 * Runs the highlight feature inside a forward renderer on a headless host and reads back which
 * draws its two passes issue. The constructor builds one scene for the tests: a wall outside the
 * highlight layer, and an opaque, a transparent and an untagged object on it. A test fills in the
 * feature's settings, adds the feature to the pipeline and steps the host. It then reads the
 * backend's commands through Redraws, which keeps the passes' draws, or DrawOrder, which keeps the
 * scene's own draws as well.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Module.Tests.Render;

public sealed class HighLightRenderFeatureTests : IDisposable
{
    /// <summary>
    /// A bit mask, not a layer index: 2 is bit 1. The wall's mask is 1, and 1 &amp; 2 = 0, so a
    /// pass filtering on this value skips the wall.
    /// </summary>
    private const uint HighlightLayer = 2u;
    private readonly HeadlessFrameRunner _host = new();
    private readonly RecordingBackend _backend = new();
    private readonly ForwardRenderer _pipeline;

    public HighLightRenderFeatureTests()
    {
        _host.World.Screen.SetSize(64, 64);
        _pipeline = new ForwardRenderer(_backend);
        _pipeline.Attach(_host.World);
        var camera = new GameObject("Camera");
        // The cubes sit on the camera's axis at z from -2 to 2, so the wall is the nearest at
        // distance 8 and the target follows at 10.
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Domora.Engine.Rendering.Camera>();

        // Every object but the wall is on the highlight layer; only the target may be redrawn.
        Add("Wall", DefaultMaterials.Lit(Color.White), 1u, -2f);
        Add("Target", DefaultMaterials.Lit(Color.Red), HighlightLayer, 0f);
        Add("Glass", DefaultMaterials.UnlitTransparent(new Color(0f, 0f, 1f, 0.5f)), HighlightLayer, 1f);
        // The pass has an empty tag dictionary, so nothing marks it as a forward pass. With this
        // object on the highlight layer, a missing redraw can only come from the tag and not from
        // the layer.
        var untagged = new Shader("Test/Untagged", [new ShaderPass("Main", new Dictionary<string, string>(), "", "", new RenderState())]);
        Add("Untagged", new Material(untagged), HighlightLayer, 2f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The default layer mask is 0, which shares no bit with any renderer's mask. Both passes are
    /// therefore created and scheduled, yet find nothing to redraw.
    /// </summary>
    [Fact]
    public void WithDefaultSettingsBothPassesRunAndDrawNothing()
    {
        var feature = new HighLightRenderFeature();
        _pipeline.AddFeature(feature);
        _host.Step(2);

        Assert.Empty(Redraws());
        Assert.Equal(RenderPassEvent.BeforeRendering, feature.HighLightPass!.RenderPassEvent);
        Assert.Equal(RenderPassEvent.BeforeRendering, feature.OutlinePass!.RenderPassEvent);
        var defaults = feature.highLightsettings;
        Assert.Equal((CompareFunction.LessEqual, true, 0u), (defaults.depthCompareFunction, defaults.enableWrite, defaults.RenderingLayerMask));
        var stencil = defaults.stencilSettings;
        Assert.Equal((false, 0, CompareFunction.Always, StencilOp.Keep, StencilOp.Keep, StencilOp.Keep),
            (stencil.overrideStencilState, stencil.stencilReference, stencil.stencilCompareFunction, stencil.passOperation, stencil.failOperation, stencil.zFailOperation));
    }

    /// <summary>
    /// The two configurations differ in material, event, depth test and stencil operation, so
    /// settings swapped between the passes would show up in the comparison.
    /// </summary>
    [Fact]
    public void EachPassRedrawsOnlyTheOpaqueForwardObjectsOfItsLayerWithItsMaterialAndState()
    {
        var mark = Named(DefaultMaterials.Unlit(Color.White), "Mark");
        var tint = Named(DefaultMaterials.Unlit(Color.Yellow), "Tint");
        var feature = new HighLightRenderFeature();
        Configure(feature.highLightsettings, mark, RenderPassEvent.AfterRenderingOpaques, CompareFunction.Greater, false, 1, CompareFunction.Always, StencilOp.Replace);
        Configure(feature.outlinesettings, tint, RenderPassEvent.AfterRenderingTransparents, CompareFunction.Always, false, 1, CompareFunction.Equal, StencilOp.Zero);
        _pipeline.AddFeature(feature);
        _host.Step();

        var redraws = Redraws();
        // Commands are listed in recording order, so index 0 is the highlight pass and index 1 the
        // outline pass. The state checks below depend on that order.
        Assert.Equal(["Target/Mark", "Target/Tint"], redraws.Select(r => $"{r.Renderer!.Name}/{r.Material!.Name}"));
        Assert.All(redraws, r => Assert.Equal(0, r.Pass));
        var (first, second) = (redraws[0].StateOverride, redraws[1].StateOverride);
        Assert.Equal(new DepthState(false, CompareFunction.Greater), first.DepthState);
        Assert.Equal(new StencilState(true, CompareFunction.Always, StencilOp.Replace, StencilOp.Keep, StencilOp.Keep), first.StencilState);
        Assert.Equal(1, first.StencilReference);
        Assert.Equal(new DepthState(false, CompareFunction.Always), second.DepthState);
        Assert.Equal(new StencilState(true, CompareFunction.Equal, StencilOp.Zero, StencilOp.Keep, StencilOp.Keep), second.StencilState);

        // The highlight runs between the opaques and the glass, the outline after the glass.
        var order = DrawOrder();
        Assert.True(order.IndexOf("Target/Mark") > order.IndexOf("Wall/Domora/Lit"));
        Assert.True(order.IndexOf("Target/Mark") < order.IndexOf("Glass/Domora/UnlitTransparent"));
        Assert.True(order.IndexOf("Target/Tint") > order.IndexOf("Glass/Domora/UnlitTransparent"));
    }

    /// <summary>
    /// Both passes keep their default null material and select the same layer, so the target is
    /// drawn twice more with its own lit material. The passes still override depth and stencil, and
    /// that is how Redraws tells these two draws from the target's normal one.
    /// </summary>
    [Fact]
    public void WithoutAMaterialTheObjectsRedrawWithTheirOwnUnderThePassState()
    {
        var feature = new HighLightRenderFeature();
        feature.highLightsettings.RenderingLayerMask = HighlightLayer;
        feature.outlinesettings.RenderingLayerMask = HighlightLayer;
        _pipeline.AddFeature(feature);
        _host.Step();

        var redraws = Redraws();
        Assert.Equal(2, redraws.Count);
        Assert.All(redraws, r => Assert.Equal("Target/Domora/Lit", $"{r.Renderer!.Name}/{r.Material!.Name}"));
    }

    /// <summary>
    /// The stencil settings are read again for each frame through the shared object, while the
    /// depth settings are taken once. Changing both between two steps shows the difference.
    /// </summary>
    [Fact]
    public void TheStencilRecordIsSharedSoChangesInPlaceApplyNextFrameAndTheOverrideFlagIsIgnored()
    {
        var feature = new HighLightRenderFeature();
        feature.highLightsettings.RenderingLayerMask = HighlightLayer;
        feature.highLightsettings.stencilSettings.overrideStencilState = false;
        feature.highLightsettings.stencilSettings.stencilCompareFunction = CompareFunction.NotEqual;
        _pipeline.AddFeature(feature);
        _host.Step();
        Assert.Equal(CompareFunction.NotEqual, Redraws()[0].StateOverride.StencilState.Compare);
        // The stencil test is on although overrideStencilState was set to false above: the pass
        // does not consult that flag.
        Assert.True(Redraws()[0].StateOverride.StencilState.Enabled);

        feature.highLightsettings.stencilSettings.stencilReference = 7;
        feature.highLightsettings.stencilSettings.failOperation = StencilOp.Invert;
        feature.highLightsettings.depthCompareFunction = CompareFunction.Never;
        _host.Step();
        // Index 0 has to be a draw of the second frame here. A command left over from the first
        // step would still carry the default reference 0 instead of 7.
        var state = Redraws()[0].StateOverride;
        Assert.Equal(7, state.StencilReference);
        Assert.Equal(StencilOp.Invert, state.StencilState.Fail);

        // Depth was copied when the pass was made.
        Assert.Equal(CompareFunction.LessEqual, state.DepthState.Compare);
    }

    /// <summary>
    /// Writes into the feature's own settings object. Call it before AddFeature, because later
    /// changes to the depth values do not reach a pass that already exists. The stencil fail and
    /// depth-fail operations are not touched and stay at Keep.
    /// </summary>
    private static void Configure(HighLightRendererFeatureSettings s, Material material, RenderPassEvent at, CompareFunction depth, bool write, int reference, CompareFunction stencil, StencilOp pass)
    {
        s.Material = material;
        s.RenderingLayerMask = HighlightLayer;
        s.passEvent = at;
        s.depthCompareFunction = depth;
        s.enableWrite = write;
        s.stencilSettings.stencilReference = reference;
        s.stencilSettings.stencilCompareFunction = stencil;
        s.stencilSettings.passOperation = pass;
    }

    /// <summary>
    /// Renames the given material itself and returns it. The name is what identifies the draw
    /// later, as in "Target/Mark".
    /// </summary>
    private static Material Named(Material material, string name)
    {
        material.Name = name;
        return material;
    }

    /// <summary>
    /// Places a unit cube on the camera's axis; only z, the material and the layer mask differ
    /// between objects.
    /// </summary>
    private static void Add(string name, Material material, uint renderingLayers, float z)
    {
        var renderer = SceneObjects.CreateMesh(name, PrimitiveMeshes.Cube(), material, new Vector3(0f, 0f, z));
        renderer.RenderingLayerMask = renderingLayers;
    }

    // Draws with a depth or stencil override come from the highlight passes; the scene's own draws have none.
    private List<RenderCommand> Redraws() =>
        _backend.Commands.Where(c => c.Command.Kind == RenderCommandKind.DrawRenderer && c.Command.StateOverride.Mask != RenderStateMask.Nothing)
            .Select(c => c.Command).ToList();

    /// <summary>
    /// Lists the scene's own draws together with the redraws, as "renderer/material" in recording
    /// order, so positions in the list can be compared across passes.
    /// </summary>
    private List<string> DrawOrder() =>
        _backend.Commands.Where(c => c.Command.Kind == RenderCommandKind.DrawRenderer)
            .Select(c => $"{c.Command.Renderer!.Name}/{c.Command.Material!.Name}").ToList();
}
