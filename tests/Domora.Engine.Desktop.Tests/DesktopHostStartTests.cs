/*
 * Tests the start-up of a WindowFrameRunner: the preparation step, the start callback, the text
 * system's readiness in both, and the first-frame report. Each test runs a few frames of a real
 * window over a headless world on the GL thread, then checks the run's result, the captured error
 * lines and sometimes a screenshot. Options builds the settings and routes reported errors into
 * _errors. Runs that need only a start callback go through DesktopRuns, while those with a
 * preparation step build the runner themselves.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Domora.Engine.Core;
using Domora.Engine.Desktop.Hosting;
using Domora.Engine.Desktop.Tests.Text;
using Domora.Engine.Desktop.Text;
using Domora.Engine.Gui;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Engine.Text;
using Domora.Engine.Timing;
using Domora.Testing;

namespace Domora.Engine.Desktop.Tests;

/// <summary>What the window frame runner sets up for the text system when it opens, and how it reports its first frame.</summary>
[Collection(GlCollection.Name)]
public sealed class DesktopHostStartTests(GlThread gl) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the directory and the error
    /// list are not shared between cases.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("desktop-start-").FullName;
    private readonly List<string> _errors = new();

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void AWorldItRunsCanMeasureTextFromTheStartCallbackAndShowsTextElementsInTheShippedFont()
    {
        var path = Path.Combine(_dir, "text.png");
        FontAsset? font = null;
        Vector2 measured = default;
        var (code, _) = DesktopRuns.Run(gl, Options(frames: 2, screenshot: path), _ =>
        {
            // Read inside the callback, because the test is about what is already set up when
            // start runs.
            font = TextSettings.DefaultFontAsset;
            SceneObjects.CreateMainCamera(new Vector3(0f, 0f, -6f), Vector3.Zero).BackgroundColor = Color.Black;
            var element = new GameObject("label").AddComponent<TextElement>();
            element.Text = "Domora";
            element.Alignment = TextAnchor.MiddleCenter;
            measured = element.GetPreferredSize();
        });

        Assert.Equal(WindowRunResult.Ended(0), code);
        Assert.Empty(_errors);
        Assert.Equal((FontLibrary.RegularFile, FontLibrary.BoldFile), (Path.GetFileName(font?.SourcePath), Path.GetFileName(font?.Bold?.SourcePath)));
        // A separate measurer over the test's own font library has to agree exactly with what the
        // element measured during start.
        Assert.Equal(new TextMeasurer(TestFonts.Library).Measure("Domora", font, 1f), measured);

        var image = DesktopRuns.LoadPng(path);
        var lit = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                // The background is black and the label is the one thing drawn, so a red value
                // above 128 marks a text pixel; dim edge pixels are left out.
                lit += DesktopRuns.Rgb(image, x, y).R > 128 ? 1 : 0;
            }
        }

        // A loose floor that tells drawn text from an empty frame without tying the test to exact
        // glyph shapes.
        Assert.True(lit > 100, $"{lit} text pixels");
    }

    [Fact]
    public void PreparationRunsOffTheFrameThreadBeforeStartAndItsContinuationsRunInTheFirstFrame()
    {
        // Filled from two threads without a lock, which relies on the runner finishing prepare
        // before it calls start.
        var order = new List<string>();
        int frameThread = 0, prepareThread = 0, continuationThread = 0;
        var measurable = false;
        WindowRunResult code = default;
        gl.Run(() =>
        {
            using var headless = new HeadlessFrameRunner();
            var host = new WindowFrameRunner(headless.World, Options(frames: 2));
            frameThread = Environment.CurrentManagedThreadId;
            code = host.Run(
                start: _ => order.Add("start"),
                prepare: d =>
                {
                    prepareThread = Environment.CurrentManagedThreadId;
                    // Sampled on the preparation thread, so it shows that the measurer and the
                    // fonts are in place before prepare is called, not merely before start.
                    measurable = TextSettings.Measurer is not null && d.Fonts is not null;
                    order.Add("prepare");
                    // The task is dropped on purpose: Continue returns at its first await, so
                    // prepare ends without waiting for the rest.
                    _ = Continue();
                });

            async Task Continue()
            {
                // Yield resumes through the context current on the preparation thread. Landing on
                // the frame thread shows that this context queues work to the frame loop; without
                // one, the rest would resume on a pool thread.
                await Task.Yield();
                continuationThread = Environment.CurrentManagedThreadId;
                order.Add($"continued in frame {Time.FrameCount}");
            }
        });

        Assert.Equal(WindowRunResult.Ended(0), code);
        Assert.Empty(_errors);
        Assert.NotEqual(frameThread, prepareThread);
        Assert.True(measurable);
        Assert.Equal(frameThread, continuationThread);
        Assert.Equal(["prepare", "start", "continued in frame 1"], order);
    }

    [Fact]
    public void AFailingPreparationEndsTheRunWithOneLineAndNoFrame()
    {
        var (code, host) = RunPrepared(_ => throw new InvalidDataException("scene is broken"));

        Assert.Equal(WindowRunOutcome.RunFailed, code.Outcome);
        Assert.Equal(0, host.FramesRun);
        // The exception does not escape Run: its message follows a fixed prefix in a single
        // reported line.
        Assert.Equal("error: start-up failed: scene is broken", Assert.Single(_errors));
    }

    /// <summary>
    /// Runs with a preparation step and no start callback, which DesktopRuns.Run cannot do. The
    /// runner is returned after its world is disposed, so callers should read just its recorded
    /// results, such as FramesRun.
    /// </summary>
    private (WindowRunResult Code, WindowFrameRunner Host) RunPrepared(Action<WindowFrameRunner> prepare)
    {
        WindowRunResult code = default;
        WindowFrameRunner host = null!;
        gl.Run(() =>
        {
            using var headless = new HeadlessFrameRunner();
            host = new WindowFrameRunner(headless.World, Options(frames: 2));
            code = host.Run(prepare: prepare);
        });
        return (code, host);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFirstPresentedFrameIsReportedOnStandardErrorWhenAsked(bool report)
    {
        var stderr = new StringWriter();
        // Console.Error is shared by the whole process, so the old writer is kept and restored in
        // the finally block even if the run throws.
        var previous = Console.Error;
        Console.SetError(stderr);
        WindowFrameRunner host;
        try
        {
            (_, host) = DesktopRuns.Run(gl, Options(frames: 3, reportFirstFrame: report), _ => { });
        }
        finally
        {
            Console.SetError(previous);
        }

        // The time is measured whether or not it is reported; the option affects just the printed
        // line.
        Assert.NotNull(host.TimeToFirstFrame);
        if (!report)
        {
            Assert.Equal("", stderr.ToString());
            return;
        }

        var line = Assert.Single(stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        var match = Regex.Match(line, "^first frame: ([0-9]+) ms$");
        Assert.True(match.Success, line);
        // The line holds whole milliseconds, so one either way allows for rounding: 41.7 ms may be
        // printed as 41 or 42.
        Assert.InRange(double.Parse(match.Groups[1].Value), host.TimeToFirstFrame!.Value.TotalMilliseconds - 1, host.TimeToFirstFrame.Value.TotalMilliseconds + 1);
    }

    private WindowFrameRunnerOptions Options(int frames, string? screenshot = null, bool reportFirstFrame = false) => new()
    {
        Width = 160,
        Height = 90,
        FrameCount = frames,
        FramesPerSecond = 240,
        ScreenshotPath = screenshot,
        ReportFirstFrame = reportFirstFrame,
        ReportError = _errors.Add,
    };
}
