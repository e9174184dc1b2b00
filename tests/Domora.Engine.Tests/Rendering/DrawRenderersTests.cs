/*
 * Checks which renderers a custom pass redraws through RenderContext.DrawRenderers, and with which
 * material, pass and state. Each test builds a RenderScene, adds a RedrawPass as a pipeline
 * feature where it needs one, steps the host once and reads the commands recorded by the backend.
 * The ordinary forward pass draws the same cubes, so assertions must tell its draws from those of
 * the redraw.
 */
using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Engine.Tests.Rendering;

public class DrawRenderersTests
{
    /// <summary>
    /// Overrides depth and stencil state together. The tests compare it by value with the state
    /// recorded on a draw.
    /// </summary>
    private static readonly RenderStateBlock StencilReplace = new(RenderStateMask.Depth | RenderStateMask.Stencil)
    {
        DepthState = new DepthState(false, CompareFunction.Always),
        StencilState = new StencilState(true, CompareFunction.Always, StencilOp.Replace),
        StencilReference = 3,
    };

    [Fact]
    public void FilterAdmitsOpaqueRenderersWithAForwardPassAndASharedRenderingLayerBitAndDrawsThemWithTheOverride()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var lit = DefaultMaterials.Lit(Color.White);
        // Fails the filter because 1 & 2 is 0.
        scene.AddCube("WrongLayerBit", new Vector3(0, 0, 5), lit).RenderingLayerMask = 1;
        scene.AddCube("Far", new Vector3(0, 0, 9), lit).RenderingLayerMask = 2;
        scene.AddCube("Transparent", new Vector3(0, 0, 5), DefaultMaterials.UnlitTransparent(Color.White)).RenderingLayerMask = 2;
        scene.AddCube("NoForwardPass", new Vector3(0, 0, 5), new Material(RenderScene.ShaderWithoutForwardPass("Test/Mask"))).RenderingLayerMask = 2;
        // One shared bit is enough: (2 | 4) & 2 is 2, although bit 4 is not asked for.
        scene.AddCube("Near", new Vector3(0, 0, 4), lit).RenderingLayerMask = 2 | 4;
        // The rendering layer bit matches here, so it is the object layer that must exclude this
        // cube.
        scene.AddCube("OtherLayer", new Vector3(0, 0, 5), lit, layer: 3).RenderingLayerMask = 2;
        var replacement = RenderScene.Named(new Material(RenderScene.TwoPassShader("Test/Replacement")), "Replacement");
        // The layer mask has every bit but 3 set, and index 1 picks the second pass of the
        // replacement shader.
        var redraw = new RedrawPass(new FilteringSettings(RenderQueueRange.Opaque, layerMask: ~(1 << 3), renderingLayerMask: 2), replacement, 1, StencilReplace);
        scene.Pipeline.AddFeature(new PassesFeature(redraw));

        scene.Host.Step();

        var redrawn = scene.Backend.Commands.Where(c => c.ListName == "DrawRenderers" && c.Command.Material == replacement).ToList();
        // Far was added before Near, so this order comes from sorting by distance, 4 before 9, and
        // not from insertion.
        Assert.Equal(["Near", "Far"], redrawn.Select(c => c.Command.Renderer!.Name));
        Assert.All(redrawn, c => Assert.Equal((1, StencilReplace), (c.Command.Pass, c.Command.StateOverride)));
    }

    [Fact]
    public void WithoutAnOverrideMaterialRenderersDrawTheirOwnForwardPassUnderTheStateOverride()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var own = RenderScene.Named(new Material(RenderScene.TwoPassShader("Test/Own")), "Own");
        scene.AddCube("Cube", new Vector3(0, 0, 5), own).RenderingLayerMask = 8;
        // The override pass index is 1 but no override material is given. The draws below use pass
        // 0, so the index has no effect on a renderer's own material.
        scene.Pipeline.AddFeature(new PassesFeature(new RedrawPass(new FilteringSettings(RenderQueueRange.Opaque, renderingLayerMask: 8), null, 1, StencilReplace)));

        scene.Host.Step();

        var draws = scene.Backend.Commands.Where(c => c.Command.Kind == RenderCommandKind.DrawRenderer).ToList();
        Assert.Equal(2, draws.Count);
        Assert.All(draws, d => Assert.Equal((own, 0), (d.Command.Material, d.Command.Pass)));
        // The plain opaque draw comes first with default state; the redraw follows because
        // RedrawPass runs after the opaques.
        Assert.Equal([default, StencilReplace], draws.Select(d => d.Command.StateOverride));
    }

    [Fact]
    public void ARenderingLayerMaskOfZeroDrawsNothing()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        // All 32 bits are set, so nothing but the filter's zero mask can reject the cube: any
        // value & 0 is 0.
        scene.AddCube("Cube", new Vector3(0, 0, 5), DefaultMaterials.Lit(Color.White)).RenderingLayerMask = uint.MaxValue;
        var replacement = RenderScene.Named(new Material(RenderScene.TwoPassShader("Test/Replacement")), "Replacement");
        scene.Pipeline.AddFeature(new PassesFeature(new RedrawPass(new FilteringSettings(RenderQueueRange.Opaque, renderingLayerMask: 0), replacement, 0, StencilReplace)));

        scene.Host.Step();

        Assert.DoesNotContain(scene.Backend.Commands, c => c.Command.Material == replacement);
    }

    [Fact]
    public void EachSubMeshDrawsWithItsOwnMaterialAndSubMeshesWithoutOneAreSkipped()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        var mesh = PrimitiveMeshes.Cube();
        // The cube's 36 indices are split into three ranges of 12. With two materials assigned
        // below, sub-mesh 2 has none and must produce no draw.
        mesh.SetIndices(mesh.Indices, [new SubMesh(0, 12), new SubMesh(12, 12), new SubMesh(24, 12)]);
        var renderer = scene.AddCube("Split", new Vector3(0, 0, 5), DefaultMaterials.Lit(Color.White));
        renderer.Mesh = mesh;
        renderer.SharedMaterials = [RenderScene.Named(DefaultMaterials.Lit(Color.Red), "Red"), RenderScene.Named(DefaultMaterials.Lit(Color.Blue), "Blue")];

        scene.Host.Step();

        var draws = scene.Backend.Commands.Where(c => c.Command.Kind == RenderCommandKind.DrawRenderer).Select(c => (c.Command.SubMesh, c.Command.Material!.Name));
        Assert.Equal([(0, "Red"), (1, "Blue")], draws);
    }

    /// <summary>
    /// Redraws the culled renderers that pass the given filter, with an optional replacement
    /// material. A null material leaves each renderer its own.
    /// </summary>
    private sealed class RedrawPass : RenderPass
    {
        private readonly FilteringSettings _filter;
        private readonly Material? _override;
        private readonly int _pass;
        private readonly RenderStateBlock _state;

        public RedrawPass(FilteringSettings filter, Material? overrideMaterial, int pass, RenderStateBlock state)
        {
            _filter = filter;
            _override = overrideMaterial;
            _pass = pass;
            _state = state;
            RenderPassEvent = RenderPassEvent.AfterRenderingOpaques;
        }

        public override void Execute(RenderContext context, ref RenderingData renderingData)
        {
            // The light mode selects renderers whose shader has a forward pass, even when the
            // override material does the drawing. That is why the NoForwardPass cube is left out.
            var drawing = new DrawingSettings(ForwardRenderer.ForwardLightMode, SortingCriteria.CommonOpaque)
            {
                OverrideMaterial = _override,
                OverrideMaterialPassIndex = _pass,
            };
            context.DrawRenderers(renderingData.CullResults, drawing, _filter, _state);
        }
    }
}
