/*
 * Runs the built player as a separate process on SDL's offscreen video driver and compares its two
 * render modes. One host script is played once continuously and once on demand, each run ending in
 * a screenshot. The pictures must hold the same pixels, while the frame reports on stderr, summed
 * by Totals, must show skipped frames in the on-demand run alone. A second test checks that an
 * unknown mode is refused.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using StbImageSharp;

namespace Domora.Player.Tests;

/// <summary>The window drawing on demand against drawing every frame: the same pictures, far fewer frames drawn.</summary>
public sealed partial class OnDemandPlayerTests
{
    private static readonly Dictionary<string, string> Offscreen = new() { ["SDL_VIDEO_DRIVER"] = "offscreen" };

    /// <summary>
    /// Group 1 is the drawn count and group 2 the skipped count. The anchors demand the whole line,
    /// so if the player's wording changes nothing matches and Totals returns zeros.
    /// </summary>
    [GeneratedRegex(@"^\[info\] frames: (\d+) drawn, (\d+) skipped, work mean [\d.]+ ms, worst [\d.]+ ms$")]
    private static partial Regex ReportLine();

    [Fact]
    public void AScreenshotAfterAHostCallIsPixelEqualToAContinuousRunOfTheSameScript()
    {
        var dir = Directory.CreateTempSubdirectory("domora-on-demand-").FullName;
        try
        {
            var script = Path.Combine(dir, "whole-house.host");
            // The parameter is JSON text held in a JSON string, which is why its quotes are
            // escaped twice here.
            File.WriteAllLines(script,
            [
                "0 {\"callId\":\"1\",\"methodName\":\"InitData\",\"parameter\":\"{\\\"settings\\\":{\\\"showDebug\\\":false}}\"}",
                "0.6 {\"callId\":\"2\",\"methodName\":\"WholeHouseEnter\",\"parameter\":\"{}\"}",
            ]);
            var continuousShot = Path.Combine(dir, "continuous.png");
            var onDemandShot = Path.Combine(dir, "on-demand.png");

            var continuous = BuiltPlayer.Launcher.Run(["--size", "320x240", "--frames", "240", "--host", script, "--render", "continuous", "--report-frames", "--screenshot", continuousShot], environment: Offscreen);
            // No --render is given, so this run also pins on-demand as the default mode. It asks
            // for the frame report through the environment where the other run uses
            // --report-frames, which covers both ways. Offscreen is copied because the other runs
            // share it.
            var onDemand = BuiltPlayer.Launcher.Run(["--size", "320x240", "--frames", "240", "--host", script, "--screenshot", onDemandShot], environment: new Dictionary<string, string>(Offscreen) { ["DOMORA_REPORT_FRAMES"] = "1" });

            Assert.Equal((0, 0), (continuous.ExitCode, onDemand.ExitCode));
            // Without this check, two equal pictures could just mean that the call reached neither
            // run.
            Assert.Contains(onDemand.StderrLines, l => l.Contains("[BridgeAction] WholeHouseEnter", StringComparison.Ordinal));
            // Decoding first compares pixels, not the bytes of the PNG files.
            var a = ImageResult.FromMemory(File.ReadAllBytes(continuousShot), ColorComponents.RedGreenBlue);
            var b = ImageResult.FromMemory(File.ReadAllBytes(onDemandShot), ColorComponents.RedGreenBlue);
            Assert.Equal((320, 240), (b.Width, b.Height));
            Assert.Equal(a.Data, b.Data);

            var (continuousDrawn, continuousSkipped) = Totals(continuous.StderrLines);
            var (onDemandDrawn, onDemandSkipped) = Totals(onDemand.StderrLines);
            Assert.Equal(0, continuousSkipped);
            // With no report lines at all, the zero-skipped check above would pass on empty
            // totals; this rules that out.
            Assert.True(continuousDrawn > 0, "the continuous run reported no frames");
            // How many frames the blend takes depends on the machine's load (it runs in real time); that
            // the still frames after it are skipped does not.
            Assert.True(onDemandSkipped > 0, $"on demand drew {onDemandDrawn} frames and skipped none");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ABadRenderModeIsRefusedWithTheOptionNamed()
    {
        var output = BuiltPlayer.Launcher.Run(["--render", "sometimes"], environment: Offscreen);

        Assert.NotEqual(0, output.ExitCode);
        Assert.Contains(output.StderrLines, l => l.Contains("--render takes continuous or on-demand", StringComparison.Ordinal));
    }

    // Sums the once-a-second report lines (the last partial second is not reported).
    private static (int Drawn, int Skipped) Totals(IEnumerable<string> stderr)
    {
        var drawn = 0;
        var skipped = 0;
        foreach (var line in stderr)
        {
            // Other log lines are passed over. Reports of 40 drawn, 20 skipped and then 0 drawn,
            // 60 skipped add up to (40, 80).
            if (ReportLine().Match(line) is { Success: true } m)
            {
                drawn += int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                skipped += int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            }
        }

        return (drawn, skipped);
    }
}
