/*
 * Measures turning one captured overlay frame into vertices, without running the engine in the
 * timed part. Setup steps a headless world once, keeps the frame its GUI code produced, and builds
 * it once so the measured builds find the fonts and geometry buffers already warm. The benchmark
 * then rebuilds that same frame into the same geometry.
 */
using BenchmarkDotNet.Attributes;
using Domora.Engine.Core;
using Domora.Engine.Desktop.Overlay;
using Domora.Engine.Desktop.Text;
using Domora.Engine.Gui;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;

namespace Domora.Benchmarks;

/// <summary>
/// Tessellating the start-up status overlay once its glyphs are in the atlas: the per-frame cost of
/// overlay text. Target: no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class OverlayTessellationBenchmarks
{
    private FontLibrary _fonts = null!;
    private OverlayTessellator _tessellator = null!;
    private OverlayGeometry _geometry = null!;
    private HeadlessFrameRunner _host = null!;
    private OverlayFrame _frame = null!;

    [GlobalSetup]
    public void Setup()
    {
        _fonts = FontLibrary.LoadDefault();
        _tessellator = new OverlayTessellator(_fonts);
        _geometry = _tessellator.CreateGeometry();
        _host = new HeadlessFrameRunner(captureLog: false);
        _host.World.Screen.SetSize(1280, 720);
        _host.World.Scenes.Register("status", _ => new GameObject("status").AddComponent<StatusDrawer>());
        _host.World.Scenes.Load("status");
        // The callback has to be in place before the step below, which is what fills the frame
        // field.
        _host.World.PresentOverlay = frame => _frame = frame;
        _host.Step();
        _tessellator.Build(_frame, _geometry);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _fonts.Dispose();
    }

    [Benchmark]
    public int StatusOverlay()
    {
        _tessellator.Build(_frame, _geometry);
        // Returning the count gives BenchmarkDotNet a result to consume, so the build cannot be
        // optimised away.
        return _geometry.Vertices.Count;
    }

    private sealed class StatusDrawer : Behaviour
    {
        private static readonly GuiStyle WhiteText = new() { FontSize = 24, FontStyle = FontStyle.Bold, Alignment = TextAnchor.MiddleLeft };

        protected override void OnGUI()
        {
            // This gives 310 for the 720-high screen set in setup.
            var y = 720 / 2f - 50f;
            Gui.Label(new Rect(50f, y, 400f, 100f), "正在加载热更新程序集... (3/7)", WhiteText);
            Gui.Box(new Rect(90f, y + 80f, 300f, 20f));
            // The fill sits 2 inside the box on each side, so its full width is 296, and 43% of
            // that is 127.28.
            Gui.FillRect(new Rect(92f, y + 82f, 0.43f * 296f, 16f), Color.White);
            Gui.Label(new Rect(400f, y + 80f, 100f, 20f), "43%", WhiteText);
        }
    }
}
