using System.Diagnostics;
using System.Numerics;
using Domora.Embedding;
using Domora.Engine.Core;
using Domora.Engine.Desktop.Gl;
using Domora.Engine.Desktop.Text;
using Domora.Engine.Desktop.TextRendering;
using Domora.Engine.Desktop.Windowing;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Player;

/// <summary>
/// One measured scene: its own world, GL backend and pipeline on the shared window, so several views
/// can take turns frame by frame in one process.
/// </summary>
internal sealed class FrameView : IDisposable
{
    private readonly HeadlessFrameRunner _host;
    private readonly GlBackend _backend;
    private readonly List<double> _work = new();
    private readonly List<double> _steps = new();
    private readonly List<double> _stepCpu = new();
    private readonly List<double> _driverCpu = new();

    /// <param name="scene">Builds the measured scene instead of the cubes; text elements are drawn with it, as the player draws them.</param>
    /// <param name="merged">Builds the cubes as one merged mesh per material instead of one renderer each: the same geometry for the driver without the engine's per-renderer work.</param>
    public FrameView(string name, DesktopWindow window, int width, int height, int renderers, int samples, bool features, bool demo, bool instancing, Func<HeadlessFrameRunner, int>? scene = null, bool merged = false)
    {
        Name = name;
        Renderers = renderers;
        _host = new HeadlessFrameRunner(captureLog: false);
        _host.World.Screen.SetSize(width, height);
        _host.World.RenderContinuously = true;
        _backend = new GlBackend(window.Gl, width, height, samples: samples);
        var pipeline = new ForwardRenderer(_backend);
        pipeline.Context.EnableInstancing = instancing;
        pipeline.Attach(_host.World);
        if (features)
        {
            PolygonAndHighlightFeatures.Add(pipeline);
        }

        if (scene is null)
        {
            Build(renderers, demo, merged);
        }
        else
        {
            pipeline.AddFeature(new TextElementFeature(FontLibrary.LoadDefault(), new GlyphAtlas()));
            Renderers = scene(_host);
        }

        foreach (var shader in ShaderLibrary.All)
        {
            _backend.Compile(shader);
        }
    }

    public string Name { get; }

    public int Renderers { get; }

    public int DrawCalls => _backend.DrawCalls;

    public IReadOnlyList<double> Work => _work;

    public IReadOnlyList<double> Steps => _steps;

    /// <summary>CPU the main thread spent in each step: the step's time less its waits for the driver.</summary>
    public IReadOnlyList<double> StepCpu => _stepCpu;

    /// <summary>CPU the process's other threads (the software driver's rasterisers) spent during each frame.</summary>
    public IReadOnlyList<double> DriverCpu => _driverCpu;

    /// <summary>Steps, presents, swaps and waits for the driver; keeps the times when <paramref name="keep"/>.</summary>
    public void Frame(DesktopWindow window, int width, int height, bool keep)
    {
        World.Current = _host.World;
        var start = Stopwatch.GetTimestamp();
        var threadStart = CpuClock.Thread();
        var processStart = CpuClock.Process();
        _host.Step();
        var stepped = Stopwatch.GetElapsedTime(start).TotalSeconds;
        var stepCpu = CpuClock.Thread() - threadStart;
        _backend.PresentTo(width, height);
        window.Swap();
        window.Gl.Finish();
        var processCpu = CpuClock.Process() - processStart;
        var threadCpu = CpuClock.Thread() - threadStart;
        if (keep)
        {
            _work.Add(Stopwatch.GetElapsedTime(start).TotalSeconds);
            _steps.Add(stepped);
            _stepCpu.Add(stepCpu);
            _driverCpu.Add(processCpu - threadCpu);
        }
    }

    /// <summary>Writes the last frame drawn, as it was before presenting, to <paramref name="path"/>.</summary>
    public void Screenshot(string path) => FrameCapture.WritePng(path, _backend.FrameWidth, _backend.FrameHeight, _backend.ReadFrame());

    public void Dispose()
    {
        World.Current = _host.World;
        _host.Dispose();
        _backend.Dispose();
    }

    // A square grid of cubes over the ground, all in view of a top-down camera, with the polygon and
    // x-ray demo on top when asked (its polygons are process-wide, its objects this world's).
    private static void Build(int count, bool demo, bool merged)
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
        var merger = new StaticMeshMerger();
        for (var i = 0; i < count; i++)
        {
            var position = new Vector3(((i % side) - (side / 2f)) * spacing, 0.125f, ((i / side) - (side / 2f)) * spacing);
            if (merged)
            {
                merger.Add(cube, Matrix4x4.CreateTranslation(position), materials[i % materials.Length]);
            }
            else
            {
                SceneObjects.CreateMesh($"Cube {i}", cube, materials[i % materials.Length], position);
            }
        }

        foreach (var part in merger.Build("Cubes"))
        {
            SceneObjects.CreateMesh(part.Mesh.Name, part.Mesh, part.Material, Vector3.Zero);
        }

        if (demo)
        {
            PolygonAndHighlightDemo.Build();
        }

        var camera = SceneObjects.CreateMainCamera(new Vector3(0f, 30f, -0.01f), Vector3.Zero);
        camera.FarClipPlane = 100f;
    }
}
