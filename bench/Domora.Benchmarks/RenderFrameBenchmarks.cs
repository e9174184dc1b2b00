/*
 * Times one call to the forward pipeline's Render on a fixed scene of 1,000 cubes, using a backend
 * that records instead of a window. Setup builds the world, camera and cubes, optionally adds the
 * redraw feature, and renders twice before anything is measured. SteadyFrame then calls Render
 * directly without stepping the host, so only the pipeline's work is timed. With the feature on,
 * AddRenderPasses enqueues one long-lived RedrawPass, whose Execute adds a full-screen draw and a
 * second, filtered draw of the cubes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Benchmarks;

/// <summary>
/// One steady-state frame of the forward pipeline over 1,000 mesh renderers into the recording backend:
/// cull, sort, record and execute. The target is 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class RenderFrameBenchmarks
{
    private HeadlessFrameRunner _host = null!;
    private ForwardRenderer _pipeline = null!;

    /// <summary>Adds a feature whose pass redraws a rendering layer with a replacement material and a stencil override.</summary>
    [Params(false, true)]
    public bool WithRedrawPass { get; set; }

    /// <summary>
    /// Runs once for each WithRedrawPass value, outside the measured time, so the allocations made
    /// here don't count towards the frame.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessFrameRunner(captureLog: false);
        _pipeline = new ForwardRenderer(new RecordingBackend());
        var camera = SceneObjects.CreateMainCamera(new Vector3(0f, 30f, -40f), Vector3.Zero);
        camera.FarClipPlane = 200f;
        var mesh = PrimitiveMeshes.Cube();
        var opaque = DefaultMaterials.Lit(Color.White);
        var glass = DefaultMaterials.UnlitTransparent(new Color(1f, 1f, 1f, 0.5f));
        for (var i = 0; i < 1000; i++)
        {
            // A 40 x 25 grid, wider than the view, so culling drops some of them.
            var position = new Vector3((i % 40 - 20) * 3f, 0f, (i / 40 - 12) * 3f);
            // Every tenth cube is glass (100 of 1,000), which gives the frame both opaque and
            // transparent work. Mesh and materials are shared by all cubes.
            var renderer = SceneObjects.CreateMesh($"Cube{i}", mesh, i % 10 == 0 ? glass : opaque, position);
            // Cubes 0, 3, 6 and so on, 334 in all, go on layer bit 2, the one RedrawPass filters
            // for; 300 of them use the opaque material.
            renderer.RenderingLayerMask = i % 3 == 0 ? 2u : 1u;
        }

        if (WithRedrawPass)
        {
            // Added ahead of the warm-up renders, so the pass's own first-use allocations also
            // fall outside the measurement.
            _pipeline.AddFeature(new RedrawFeature(DefaultMaterials.Unlit(Color.Yellow)));
        }

        // Warm up: lists and dictionaries grow to their steady size.
        _pipeline.Render();
        _pipeline.Render();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void SteadyFrame() => _pipeline.Render();

    private sealed class RedrawFeature(Material replacement) : RendererFeature
    {
        /// <summary>
        /// One pass instance is enqueued again for each frame; creating it in AddRenderPasses would
        /// add an allocation to every measured frame.
        /// </summary>
        private readonly RedrawPass _pass = new(replacement);

        public override void Create()
        {
        }

        public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData) => renderer.EnqueuePass(_pass);
    }

    private sealed class RedrawPass : RenderPass
    {
        /// <summary>
        /// Looked up once, so Execute needs no name lookup per frame.
        /// </summary>
        private static readonly int MaskId = Shader.PropertyToID("_BenchMask");
        private readonly Material _replacement;

        public RedrawPass(Material replacement)
        {
            _replacement = replacement;
            RenderPassEvent = RenderPassEvent.AfterRenderingOpaques;
        }

        public override void Execute(RenderContext context, ref RenderingData renderingData)
        {
            var cmd = CommandListPool.Get("Redraw");
            cmd.GetTemporaryRT(MaskId, renderingData.CameraTargetWidth, renderingData.CameraTargetHeight);
            cmd.SetGlobalTexture(MaskId, RenderTargetId.Temporary(MaskId));
            cmd.DrawFullScreenTriangle(_replacement, 0);
            cmd.ReleaseTemporaryRT(MaskId);
            // The list must be executed before it goes back to the pool, where a later Get may
            // reuse it.
            context.ExecuteCommandList(cmd);
            CommandListPool.Release(cmd);
            var drawing = new DrawingSettings(ForwardRenderer.ForwardLightMode, SortingCriteria.CommonOpaque)
            {
                OverrideMaterial = _replacement,
            };
            // Mask 2u must match the layer given to every third cube in Setup, or this draw
            // selects nothing.
            var filtering = new FilteringSettings(RenderQueueRange.Opaque, renderingLayerMask: 2u);
            var state = new RenderStateBlock(RenderStateMask.Stencil)
            {
                StencilState = new StencilState(true, CompareFunction.NotEqual),
                StencilReference = 1,
            };
            context.DrawRenderers(renderingData.CullResults, drawing, filtering, state);
        }
    }
}
