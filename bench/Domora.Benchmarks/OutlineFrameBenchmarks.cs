using System.Numerics;
using BenchmarkDotNet.Attributes;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Benchmarks;

/// <summary>
/// One steady frame of the forward pipeline with the outline feature holding 200 entries, recorded
/// into the recording backend; "none", the same pipeline and camera with no entries, is the baseline
/// of the run. The target is 0 bytes allocated per frame: the pooled command list and the masks'
/// temporary targets are reused.
/// </summary>
[MemoryDiagnoser]
public class OutlineFrameBenchmarks
{
    private const int EntryCount = 200;

    private HeadlessFrameRunner _host = null!;
    private ForwardRenderer _pipeline = null!;

    /// <summary>What the entries draw: nothing (no entries), renderer outlines with fills, bordered segments, 8-point polygons, or a third of each.</summary>
    [Params("none", "renderers", "segments", "polygons", "mixed")]
    public string Entries { get; set; } = "mixed";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessFrameRunner(captureLog: false);
        _host.World.Screen.SetSize(1280, 720);
        _pipeline = new ForwardRenderer(new RecordingBackend());
        _pipeline.Attach(_host.World);
        _pipeline.AddFeature(new OutlineRenderFeature { m_Settings = { outlineShader = DefaultMaterials.Require(OutlineRenderFeature.ShaderName) } });
        var camera = SceneObjects.CreateMainCamera(new Vector3(0f, 30f, -30f), Vector3.Zero);
        camera.Orthographic = true;
        camera.OrthographicSize = 20f;
        var mesh = PrimitiveMeshes.Cube();
        var material = DefaultMaterials.Lit(Color.White);
        OutlineRenderFeature.ClearRenderers();
        for (var i = 0; i < (Entries == "none" ? 0 : EntryCount); i++)
        {
            var position = new Vector3((i % 20 - 10) * 2f, 0f, (i / 20 - 5) * 2f);
            var kind = Entries == "mixed" ? (i % 3) switch { 0 => "renderers", 1 => "segments", _ => "polygons" } : Entries;
            switch (kind)
            {
                case "renderers":
                    var renderer = SceneObjects.CreateMesh($"Cube{i}", mesh, material, position);
                    OutlineRenderFeature.SetOutline(renderer.GameObject, Color.White, [renderer], true, true);
                    break;
                case "segments":
                    OutlineRenderFeature.SetLineSegments(new object(), Color.White, Color.Black, [position, position + new Vector3(1.5f, 0f, 1f)], 4f, true, true);
                    break;
                default:
                    var corners = Enumerable.Range(0, 8).Select(k => position + new Vector3(MathF.Cos(k * 0.785f), 0f, MathF.Sin(k * 0.785f))).ToArray();
                    OutlineRenderFeature.DrawRectangle(new object(), corners, Color.White);
                    break;
            }
        }

        // Warm up: lists, pools and property ids grow to their steady size.
        _pipeline.Render();
        _pipeline.Render();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        OutlineRenderFeature.ClearRenderers();
        _host.Dispose();
    }

    [Benchmark]
    public void SteadyFrame() => _pipeline.Render();
}
