/*
 * Times the same scene through two independent views, one whose GL backend asks for 0 samples and
 * one for 4. Each view is a host with its own world, a backend and a pipeline, while both backends
 * draw through the GL context of a single offscreen window. Setup builds and warms both views,
 * then every benchmark call makes its view's world current, steps it, presents and waits for the
 * GPU.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Domora.Embedding;
using Domora.Engine.Core;
using Domora.Engine.Desktop.Gl;
using Domora.Engine.Desktop.Windowing;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Player;
using SDL;

namespace Domora.Benchmarks;

/// <summary>
/// A steady frame of the player's start-scene view (its objects, top-down camera, polygon overlay and
/// x-ray highlight; without the camera rig and the module's boot) at 1280 × 720 on the machine's
/// OpenGL, rendered, presented to the offscreen window and finished, with a 4-sample frame target
/// against none.
/// </summary>
public class MsaaFrameBenchmarks
{
    private const int Width = 1280;
    private const int Height = 720;

    private DesktopWindow _window = null!;
    private (HeadlessFrameRunner Host, GlBackend Backend, ForwardRenderer Pipeline) _plain;
    private (HeadlessFrameRunner Host, GlBackend Backend, ForwardRenderer Pipeline) _multisampled;

    [GlobalSetup]
    public void Setup()
    {
        // The hint must be set before the window is created, because SDL picks its video driver
        // when video starts.
        SDL3.SDL_SetHint(SDL3.SDL_HINT_VIDEO_DRIVER, "offscreen");
        _window = DesktopWindow.Create("msaa", Width, Height);
        _plain = NewView(0);
        _multisampled = NewView(4);
        // The backend reports the sample count it really got. Without 4 the comparison would be
        // meaningless, so setup stops here.
        if (_multisampled.Backend.FrameSamples != 4)
        {
            throw new InvalidOperationException($"the driver offers {_multisampled.Backend.FrameSamples} samples, not 4");
        }

        // Three alternating rounds warm up both views, so first-use costs stay out of the measured
        // frames.
        for (var i = 0; i < 3; i++)
        {
            Msaa0();
            Msaa4();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Each world is made current before its host is disposed, and the window goes last because
        // both backends use its GL context.
        foreach (var view in new[] { _plain, _multisampled })
        {
            World.Current = view.Host.World;
            view.Host.Dispose();
            view.Backend.Dispose();
        }

        _window.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Msaa0() => Frame(_plain);

    [Benchmark]
    public void Msaa4() => Frame(_multisampled);

    private (HeadlessFrameRunner, GlBackend, ForwardRenderer) NewView(int samples)
    {
        var host = new HeadlessFrameRunner(captureLog: false);
        host.World.Screen.SetSize(Width, Height);

        // Every measured frame draws, although nothing in the view changes.
        host.World.RenderContinuously = true;
        var backend = new GlBackend(_window.Gl, Width, Height, samples: samples);
        var pipeline = new ForwardRenderer(backend);
        pipeline.Attach(host.World);
        PolygonAndHighlightFeatures.Add(pipeline);
        // No world is passed to these calls, so the scene must be built before the next view's
        // host exists.
        BuildStartView();
        foreach (var shader in ShaderLibrary.All)
        {
            backend.Compile(shader);
        }

        return (host, backend, pipeline);
    }

    // The objects of the player's start scene.
    private static void BuildStartView()
    {
        SceneObjects.CreateDirectionalLight(new Vector3(0.4f, -1f, 0.6f));
        // The ground lies 0.01 below zero, so it does not share a depth with grid lines drawn at
        // height 0.
        SceneObjects.CreateMesh("Ground", PrimitiveMeshes.Plane(20f, 20f), DefaultMaterials.Lit(new Color(0.82f, 0.84f, 0.86f)), new Vector3(0f, -0.01f, 0f));
        SceneObjects.CreateMesh("Grid", PrimitiveMeshes.GridLines(20f, 20), DefaultMaterials.Unlit(new Color(0.45f, 0.5f, 0.56f)));
        SceneObjects.CreateMesh("Cube", PrimitiveMeshes.Cube(2f), DefaultMaterials.Lit(new Color(0.93f, 0.55f, 0.25f)), new Vector3(-4f, 1f, 2f));
        SceneObjects.CreateMesh("Sphere", PrimitiveMeshes.Sphere(1.2f), DefaultMaterials.Lit(new Color(0.3f, 0.6f, 0.9f)), new Vector3(3f, 1.2f, -2f));
        // Scaled 4 high and centred at height 2, the unit cube spans heights 0 to 4 and so stands
        // on the grid.
        SceneObjects.CreateMesh("Tower", PrimitiveMeshes.Cube(1f), DefaultMaterials.Lit(new Color(0.45f, 0.78f, 0.45f)), new Vector3(5f, 2f, 5f))
            .Transform.LocalScale = new Vector3(1.5f, 4f, 1.5f);
        PolygonAndHighlightDemo.Build();
        SceneObjects.CreateMainCamera(new Vector3(0f, 20f, 0f), Vector3.Zero);
    }

    private void Frame((HeadlessFrameRunner Host, GlBackend Backend, ForwardRenderer Pipeline) view)
    {
        World.Current = view.Host.World;
        view.Host.Step();
        view.Backend.PresentTo(Width, Height);
        // GL commands are queued, so without this wait the timing could end before the frame is
        // drawn.
        _window.Gl.Finish();
    }
}
