using System.Numerics;
using BenchmarkDotNet.Attributes;
using Domora.Engine.Core;
using Domora.Engine.Desktop.Gl;
using Domora.Engine.Desktop.Windowing;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using SDL;

namespace Domora.Benchmarks;

/// <summary>
/// The polygon overlay on the machine's OpenGL (offscreen SDL window, 1280 × 720): 128 translucent
/// bordered squares of 5% of the screen each drawn as one batch (its coverage pass and one composite), against the
/// same squares as one mesh of 128 quads blended by the transparent unlit shader (the cost of 128
/// instanced quads). Each frame ends with glFinish, so the driver's work is inside the measurement.
/// </summary>
[MinColumn, MedianColumn, MaxColumn]
public class PolygonOverlayGlBenchmarks
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Count = 128;

    private DesktopWindow _window = null!;
    private GlBackend _backend = null!;
    private HeadlessFrameRunner _polygonHost = null!;
    private HeadlessFrameRunner _quadHost = null!;
    private ForwardRenderer _polygonPipeline = null!;
    private ForwardRenderer _quadPipeline = null!;

    /// <summary>The share of the view the squares are gathered into (1: all of it).</summary>
    public float Share { get; init; } = 1f;

    [GlobalSetup]
    public void Setup()
    {
        SDL3.SDL_SetHint(SDL3.SDL_HINT_VIDEO_DRIVER, "offscreen");
        _window = DesktopWindow.Create("polygon overlay", Width, Height);
        _backend = new GlBackend(_window.Gl, Width, Height);
        var squares = Squares(Share);

        _polygonHost = NewWorld();
        _polygonPipeline = new ForwardRenderer(_backend);
        _polygonPipeline.Attach(_polygonHost.World);
        var feature = new DrawRectangleFeature();
        feature.settings.batchShader = DefaultMaterials.Require("Zanto/DrawRectangleBatch");
        _polygonPipeline.AddFeature(feature);
        DrawRectangleFeature.ClearAllPolygons();
        for (var i = 0; i < squares.Length; i++)
        {
            DrawRectangleFeature.AddPolygon(i, squares[i].Corners, squares[i].Color, true, true);
        }

        _quadHost = NewWorld();
        _quadPipeline = new ForwardRenderer(_backend);
        _quadPipeline.Attach(_quadHost.World);
        SceneObjects.CreateMesh("Quads", QuadMesh(squares), DefaultMaterials.UnlitTransparent(Color.White));

        foreach (var shader in ShaderLibrary.All)
        {
            _backend.Compile(shader);
        }

        PolygonOverlay();
        Quads();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DrawRectangleFeature.ClearAllPolygons();
        _polygonHost.Dispose();
        _quadHost.Dispose();
        _backend.Dispose();
        _window.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Quads() => Frame(_quadHost, _quadPipeline);

    [Benchmark]
    public void PolygonOverlay() => Frame(_polygonHost, _polygonPipeline);

    private void Frame(HeadlessFrameRunner host, ForwardRenderer pipeline)
    {
        World.Current = host.World;
        pipeline.Render();
        _window.Gl.Finish();
    }

    private static HeadlessFrameRunner NewWorld()
    {
        var host = new HeadlessFrameRunner(captureLog: false);
        host.World.Screen.SetSize(Width, Height);
        var camera = SceneObjects.CreateMainCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        camera.Orthographic = true;
        camera.OrthographicSize = 10f;
        return host;
    }

    // Squares of 5% of the view (20 high, 35.6 wide) scattered over it, each with its own colour; with a
    // share below 1, squares and scatter shrink alike into that share of the view about its centre.
    private static (Vector3[] Corners, Color Color)[] Squares(float share)
    {
        var random = new Random(12);
        var scale = MathF.Sqrt(share);
        var side = MathF.Sqrt(0.05f * 20f * 20f * Width / Height) * scale;
        var squares = new (Vector3[], Color)[Count];
        for (var i = 0; i < Count; i++)
        {
            var x = (random.NextSingle() - 0.5f) * (35.5f * scale - side);
            var y = (random.NextSingle() - 0.5f) * (20f * scale - side);
            var h = side / 2f;
            squares[i] = ([new(x - h, y - h, 0f), new(x - h, y + h, 0f), new(x + h, y + h, 0f), new(x + h, y - h, 0f)],
                new Color(random.NextSingle(), random.NextSingle(), random.NextSingle(), 0.4f));
        }

        return squares;
    }

    /// <summary>
    /// Corners aren't shared between squares, because each vertex carries its square's colour: 128
    /// squares give 512 vertices and 768 indices.
    /// </summary>
    private static Mesh QuadMesh((Vector3[] Corners, Color Color)[] squares)
    {
        var vertices = new Vector3[squares.Length * 4];
        var colors = new Color[vertices.Length];
        var indices = new uint[squares.Length * 6];
        for (var i = 0; i < squares.Length; i++)
        {
            for (var j = 0; j < 4; j++)
            {
                vertices[i * 4 + j] = squares[i].Corners[j];
                colors[i * 4 + j] = squares[i].Color;
            }

            var v = (uint)(i * 4);
            // Two triangles share the diagonal from corner 0 to corner 2; square 1 gets 4, 5, 6,
            // 4, 6, 7, written from index 6 on.
            uint[] quad = [v, v + 1, v + 2, v, v + 2, v + 3];
            quad.CopyTo(indices, i * 6);
        }

        var mesh = new Mesh { Vertices = vertices };
        mesh.SetColors(colors);
        mesh.SetTriangles(indices);
        mesh.RecalculateBounds();
        return mesh;
    }
}
