/*
 * Tests the window frame runner from outside: the screenshot it writes, how a shader failure ends
 * a run, and how screen orientation shapes the window. Tests describe their scene in a start
 * callback and judge the run by its result, the frames it ran and the lines collected in _errors.
 * RunHost fills in the settings shared by these runs and passes them on to DesktopRuns. The
 * orientation test that needs a preparation step builds its runner directly.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Desktop.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Platform;
using Domora.Engine.Rendering;
using Domora.Testing;

namespace Domora.Engine.Desktop.Tests;

[Collection(GlCollection.Name)]
public class DesktopHostTests(GlThread gl) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("desktop-host-").FullName;
    private readonly List<string> _errors = new();

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void RunPresentsTheFramesAndWritesTheLastOneAsAPngWithTheTopRowFirst()
    {
        // The "shots" directory does not exist yet, so the runner has to create it before it
        // writes the file.
        var path = Path.Combine(_dir, "shots", "frame.png");
        var (code, host) = RunHost(new WindowFrameRunnerOptions { Width = 160, Height = 120, FrameCount = 3, ScreenshotPath = path }, _ =>
        {
            var camera = SceneObjects.CreateMainCamera(new Vector3(0, 0, -3), Vector3.Zero);
            camera.BackgroundColor = new Color(0f, 0f, 1f, 1f);
            SceneObjects.CreateMesh("Cube", PrimitiveMeshes.Cube(), DefaultMaterials.Unlit(Color.Red));

            // A strip along the top of the view tells the PNG's row order.
            SceneObjects.CreateMesh("Top", PrimitiveMeshes.Cube(), DefaultMaterials.Unlit(Color.Green), new Vector3(0, 1.6f, 0)).Transform.LocalScale = new Vector3(20, 0.4f, 0.1f);
        });

        Assert.Equal(WindowRunResult.Ended(0), code);
        Assert.Empty(_errors);
        Assert.Equal(3, host.FramesRun);
        var image = DesktopRuns.LoadPng(path);
        Assert.Equal((160, 120), (image.Width, image.Height));
        Assert.Equal((255, 0, 0), DesktopRuns.Rgb(image, 80, 60));
        // Green near the top and background blue near the bottom fix the row order; in a flipped
        // image these two probes would fail.
        Assert.Equal((0, 255, 0), DesktopRuns.Rgb(image, 80, 3));
        Assert.Equal((0, 0, 255), DesktopRuns.Rgb(image, 80, 116));
    }

    [Fact]
    public void AShaderThatFailsToCompileDuringAFrameEndsTheRunWithOneLineNamingShaderAndPass()
    {
        // Fifty frames is far more than the failure needs, so a count below 50 shows that the run
        // stopped early instead of playing out.
        var (code, host) = RunHost(new WindowFrameRunnerOptions { Width = 64, Height = 64, FrameCount = 50 }, _ =>
        {
            SceneObjects.CreateMainCamera(new Vector3(0, 0, -3), Vector3.Zero);
            SceneObjects.CreateMesh("Cube", PrimitiveMeshes.Cube(), new Material(TestShaders.BrokenForward()));
        });

        Assert.Equal(WindowRunOutcome.ShaderFailed, code.Outcome);
        Assert.True(host.FramesRun < 50);
        var line = Assert.Single(_errors);
        // Checks the prefix alone, since the text after it comes from the driver's compiler and
        // differs between machines.
        Assert.StartsWith("error: shader 'Test/BrokenForward' pass 0 (Forward): fragment shader failed to compile: ", line);
    }

    [Fact]
    public void PortraitOrientationReshapesTheWindowAndTheScreenFollows()
    {
        (int, int) size = default;
        var (code, _) = RunHost(new WindowFrameRunnerOptions { Width = 200, Height = 100, FrameCount = 2 }, host =>
        {
            Screen.Orientation = ScreenOrientation.Portrait;
            // Read straight after the assignment: setting the orientation takes effect at once,
            // turning 200x100 into 100x200 before the callback returns.
            size = (Screen.Width, Screen.Height);
        });

        Assert.Equal(WindowRunResult.Ended(0), code);
        Assert.Equal((100, 200), size);
    }

    [Theory]
    [InlineData(ScreenOrientation.Portrait, 100, 200)]
    [InlineData(ScreenOrientation.LandscapeLeft, 200, 100)]
    public void AnOrientationSetWhileTheWindowOpensShapesTheWindowOnceItIsOpen(ScreenOrientation orientation, int width, int height)
    {
        (int, int) size = default;
        WindowRunResult code = default;
        gl.Run(() =>
        {
            using var headless = new Domora.Engine.Hosting.HeadlessFrameRunner();
            var host = new WindowFrameRunner(headless.World, new WindowFrameRunnerOptions { Width = 200, Height = 100, FrameCount = 2, FramesPerSecond = 240, ReportError = _errors.Add });
            // The orientation is set in prepare, which runs before start, and start then reads the
            // size it led to. Portrait swaps 200x100 to 100x200, while LandscapeLeft already fits
            // and keeps the size.
            code = host.Run(start: _ => size = (Screen.Width, Screen.Height), prepare: _ => Screen.Orientation = orientation);
        });

        Assert.Equal(WindowRunResult.Ended(0), code);
        Assert.Empty(_errors);
        Assert.Equal((width, height), size);
    }

    /// <summary>
    /// Copies four settings from the caller's options and sets the frame rate and error sink
    /// itself. Any other option a test sets is dropped unless it is copied here too.
    /// </summary>
    private (WindowRunResult Code, WindowFrameRunner Host) RunHost(WindowFrameRunnerOptions options, Action<WindowFrameRunner> start) =>
        DesktopRuns.Run(gl, new WindowFrameRunnerOptions
        {
            Width = options.Width,
            Height = options.Height,
            FrameCount = options.FrameCount,
            ScreenshotPath = options.ScreenshotPath,
            FramesPerSecond = 240,
            ReportError = _errors.Add,
        }, start);
}
