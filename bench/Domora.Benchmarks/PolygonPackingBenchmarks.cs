using System.Numerics;
using BenchmarkDotNet.Attributes;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Benchmarks;

/// <summary>
/// The CPU side of the polygon overlay: one frame of the pipeline with 10,000 stored polygons (6
/// corners each, all in view, culling on) culled, ordered and packed into 79 batches, against the same
/// frame without polygons. The backend discards the lists, so only recording is measured. Allowed
/// allocation: one 128-entry viewport array per batch (79 × 2,072 B = 163,688 B), with a still camera
/// as with a moving one, which has every batch's coverage geometry built again each frame (a still
/// frame keeps it) into the buffers and mesh arrays of the frame before.
/// </summary>
[MemoryDiagnoser]
public class PolygonPackingBenchmarks
{
    private HeadlessFrameRunner _host = null!;
    private ForwardRenderer _pipeline = null!;
    private Transform _camera = null!;
    private int _frame;

    [Params(0, 10_000)]
    public int Polygons { get; set; }

    [Params(false, true)]
    public bool MovingCamera { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessFrameRunner(captureLog: false);
        _host.World.Screen.SetSize(1280, 720);
        _pipeline = new ForwardRenderer(new DiscardingBackend());
        _pipeline.Attach(_host.World);
        _camera = SceneObjects.CreateMainCamera(new Vector3(0f, 40f, -40f), Vector3.Zero).Transform;
        var feature = new DrawRectangleFeature();
        feature.settings.batchShader = DefaultMaterials.Require("Zanto/DrawRectangleBatch");
        feature.settings.enableFrustumCulling = true;
        _pipeline.AddFeature(feature);
        DrawRectangleFeature.ClearAllPolygons();
        for (var i = 0; i < Polygons; i++)
        {
            var centre = new Vector3(i % 100 - 50f, 0f, i / 100 - 50f) * 0.4f;
            var corners = new Vector3[6];
            for (var j = 0; j < corners.Length; j++)
            {
                var angle = j * MathF.Tau / corners.Length;
                corners[j] = centre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 0.15f;
            }

            DrawRectangleFeature.AddPolygon(i, corners, new Color(0.2f, 0.6f, 1f, 0.4f), true, true);
        }

        // Lists and the visible list grow to their steady size.
        _pipeline.Render();
        _pipeline.Render();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DrawRectangleFeature.ClearAllPolygons();
        _host.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        if (MovingCamera)
        {
            _camera.Position = new Vector3((++_frame & 1) * 0.01f, 40f, -40f);
        }

        _pipeline.Render();
    }

    private sealed class DiscardingBackend : IRenderBackend
    {
        public void BeginFrame(int screenWidth, int screenHeight)
        {
        }

        public void BeginCamera(in CameraTarget target)
        {
        }

        public void Execute(CommandList list)
        {
        }

        public void EndCamera()
        {
        }

        public void EndFrame()
        {
        }
    }
}
