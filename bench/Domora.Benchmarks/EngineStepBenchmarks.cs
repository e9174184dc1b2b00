using System.Numerics;
using BenchmarkDotNet.Attributes;
using Domora.Embedding;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Player;

namespace Domora.Benchmarks;

/// <summary>
/// The engine's own step of a drawing frame (behaviours, culling, sorting, batching and recording the
/// commands, into the recording backend) over 1,000 and 10,000 cubes in view, with the player's
/// render features present and nothing requested: the per-renderer cost without the GL driver's.
/// Divide the mean by <see cref="Renderers"/>; the steady frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class EngineStepBenchmarks
{
    private HeadlessFrameRunner _host = null!;

    [Params(1_000, 10_000)]
    public int Renderers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessFrameRunner(captureLog: false);
        _host.World.Screen.SetSize(1280, 720);
        _host.World.RenderContinuously = true;
        var pipeline = new ForwardRenderer(new RecordingBackend());
        pipeline.Attach(_host.World);
        PolygonAndHighlightFeatures.Add(pipeline);
        var cube = PrimitiveMeshes.Cube(0.25f);
        Material[] materials =
        [
            DefaultMaterials.Lit(new Color(0.93f, 0.55f, 0.25f)),
            DefaultMaterials.Lit(new Color(0.3f, 0.6f, 0.9f)),
            DefaultMaterials.Lit(new Color(0.45f, 0.78f, 0.45f)),
            DefaultMaterials.Lit(new Color(0.8f, 0.8f, 0.8f)),
        ];
        var side = (int)Math.Ceiling(Math.Sqrt(Renderers));
        var spacing = 36f / side;
        for (var i = 0; i < Renderers; i++)
        {
            var position = new Vector3(((i % side) - (side / 2f)) * spacing, 0.125f, ((i / side) - (side / 2f)) * spacing);
            SceneObjects.CreateMesh($"Cube {i}", cube, materials[i % materials.Length], position);
        }

        var camera = SceneObjects.CreateMainCamera(new Vector3(0f, 30f, -0.01f), Vector3.Zero);
        camera.FarClipPlane = 100f;

        // Warm up: lists and dictionaries grow to their steady size.
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void DrawingStep() => _host.Step();
}
