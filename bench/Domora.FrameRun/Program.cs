using Domora.Embedding;
// Frame work of many mesh renderers in a 1280 × 720 window on the machine's OpenGL: the same scene of
// cubes (one mesh, four materials, with the player's render features) at 1,000 and at 10,000
// renderers, one after the other in one process, each for the given seconds at 60 frames a second.
// A frame's work is stepping the world (which draws every frame here), presenting, swapping and
// waiting for the driver to finish; the pause to the next frame time is not counted.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Desktop.Gl;
using Domora.Engine.Desktop.Windowing;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Player;
using SDL;

const int Width = 1280;
const int Height = 720;
const double Budget = 1.0 / 60;

var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 10;
var instancing = !args.Contains("--no-instancing");

// "--no-features" and "--msaa N" take the player's render features or the multisampling out, to see where the time goes.
var features = !args.Contains("--no-features");
var samples = args.SkipWhile(a => a != "--msaa").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(4);
SDL3.SDL_SetHint(SDL3.SDL_HINT_VIDEO_DRIVER, Environment.GetEnvironmentVariable("SDL_VIDEO_DRIVER") ?? "offscreen");
using var window = DesktopWindow.Create("frame run", Width, Height);
var results = new List<(int Renderers, Summary Summary)>();
foreach (var count in new[] { 1_000, 10_000 })
{
    results.Add((count, Run(count)));
}

foreach (var (count, s) in results)
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{count,6} renderers: {s.Frames} frames, work mean {s.Mean * 1000:F2} ms (step {s.MeanStep * 1000:F2} ms), median {s.Median * 1000:F2} ms, worst {s.Worst * 1000:F2} ms, over 16.7 ms: {s.OverBudget}, draw calls {s.DrawCalls}"));
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"10,000 against 1,000 (mean work): {results[1].Summary.Mean / results[0].Summary.Mean:F2}x{(instancing ? "" : " (instancing off)")}"));
return 0;

Summary Run(int count)
{
    using var host = new HeadlessFrameRunner(captureLog: false);
    host.World.Screen.SetSize(Width, Height);
    host.World.RenderContinuously = true;
    var backend = new GlBackend(window.Gl, Width, Height, samples: samples);
    try
    {
        var pipeline = new ForwardRenderer(backend);
        pipeline.Context.EnableInstancing = instancing;
        pipeline.Attach(host.World);
        if (features)
        {
            PolygonAndHighlightFeatures.Add(pipeline);
        }

        Build(count);
        foreach (var shader in ShaderLibrary.All)
        {
            backend.Compile(shader);
        }

        // Warm up: programs, buffers and the JIT.
        for (var i = 0; i < 30; i++)
        {
            Frame(host, backend, Stopwatch.StartNew());
        }

        var times = new List<double>();
        var stepping = 0.0;
        var watch = Stopwatch.StartNew();
        var next = 0.0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            var start = watch.Elapsed.TotalSeconds;
            stepping += Frame(host, backend, watch);
            times.Add(watch.Elapsed.TotalSeconds - start);
            next += Budget;
            var wait = next - watch.Elapsed.TotalSeconds;
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            else
            {
                next = watch.Elapsed.TotalSeconds;
            }
        }

        times.Sort();
        return new Summary(times.Count, times.Average(), stepping / times.Count, times[times.Count / 2], times[^1], times.Count(t => t > Budget), backend.DrawCalls);
    }
    finally
    {
        DrawRectangleFeature.ClearAllPolygons();
        OutlineRenderFeature.ClearRenderers();
        backend.Dispose();
    }
}

// Returns the time of the step alone: the engine's side, with the driver still at work on the draws.
double Frame(HeadlessFrameRunner host, GlBackend backend, Stopwatch watch)
{
    var start = watch.Elapsed.TotalSeconds;
    host.Step();
    var stepped = watch.Elapsed.TotalSeconds - start;
    backend.PresentTo(Width, Height);
    window.Swap();
    window.Gl.Finish();
    return stepped;
}

// A square grid of cubes over the ground, all in view of a top-down camera, with the polygon and
// highlight demo on top.
static void Build(int count)
{
    SceneObjects.CreateDirectionalLight(new Vector3(0.4f, -1f, 0.6f));
    SceneObjects.CreateMesh("Ground", PrimitiveMeshes.Plane(40f, 40f), DefaultMaterials.Lit(new Color(0.82f, 0.84f, 0.86f)), new Vector3(0f, -0.01f, 0f));
    var cube = PrimitiveMeshes.Cube(0.25f);
    Material[] materials =
    [
        DefaultMaterials.Lit(new Color(0.93f, 0.55f, 0.25f)),
        DefaultMaterials.Lit(new Color(0.3f, 0.6f, 0.9f)),
        DefaultMaterials.Lit(new Color(0.45f, 0.78f, 0.45f)),
        DefaultMaterials.Lit(new Color(0.8f, 0.8f, 0.8f)),
    ];
    var side = (int)Math.Ceiling(Math.Sqrt(count));
    var spacing = 36f / side;
    for (var i = 0; i < count; i++)
    {
        var position = new Vector3(((i % side) - (side / 2f)) * spacing, 0.125f, ((i / side) - (side / 2f)) * spacing);
        SceneObjects.CreateMesh($"Cube {i}", cube, materials[i % materials.Length], position);
    }

    PolygonAndHighlightDemo.Build();
    var camera = SceneObjects.CreateMainCamera(new Vector3(0f, 30f, -0.01f), Vector3.Zero);
    camera.FarClipPlane = 100f;
}

internal readonly record struct Summary(int Frames, double Mean, double MeanStep, double Median, double Worst, int OverBudget, int DrawCalls);
