/*
 * Runs the player with its window code active but mostly on SDL's offscreen driver, so no display
 * is needed. Results are judged by screenshots, by JSON log entries or by files left in a cache
 * folder, and the environment variables given to each run select the case. Temporary folders hold
 * scripts, images and caches and are deleted when a test ends.
 */
using StbImageSharp;

namespace Domora.Player.Tests;

/// <summary>The player in its window, under SDL's offscreen driver, judged by its screenshots.</summary>
public sealed class WindowPlayerTests
{
    /// <summary>
    /// Shared by the tests, so those that need more variables build a new dictionary from it
    /// instead of adding to this one.
    /// </summary>
    private static readonly Dictionary<string, string> Offscreen = new() { ["SDL_VIDEO_DRIVER"] = "offscreen" };

    private static ImageResult Shot(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);

    /// <summary>
    /// Gives the share of pixels, from 0 to 1, whose three channel differences add up to more than
    /// 60. Going from 10, 10, 10 to 30, 30, 30 is exactly 60 and does not count; one step more in
    /// any channel does. The cast to double keeps the division from rounding down to 0.
    /// </summary>
    private static double DifferingShare(ImageResult a, ImageResult b)
    {
        // Pixels are compared by index, which matches the same positions only when both images
        // have the same size.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var differing = 0;
        for (var i = 0; i < a.Data.Length; i += 3)
        {
            var d = Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]);
            differing += d > 60 ? 1 : 0;
        }

        return differing / (double)(a.Width * a.Height);
    }

    [Fact]
    public void TheHouseLogicAskingForTheWholeHouseBlendsTheViewFromTopDownToPerspective()
    {
        using var dir = new TempDir();
        var script = Path.Combine(dir.Path, "whole-house.host");
        File.WriteAllLines(script,
        [
            "0 {\"callId\":\"1\",\"methodName\":\"InitData\",\"parameter\":\"{\\\"settings\\\":{\\\"showDebug\\\":false}}\"}",
            "0.6 {\"callId\":\"2\",\"methodName\":\"WholeHouseEnter\",\"parameter\":\"{}\"}",
        ]);
        var topDown = Path.Combine(dir.Path, "top-down.png");
        var perspective = Path.Combine(dir.Path, "perspective.png");

        var first = BuiltPlayer.Launcher.Run(["--size", "320x240", "--frames", "30", "--screenshot", topDown], environment: Offscreen);
        // The second run lasts 180 frames against 30, which leaves time after the scripted call
        // for the view to change before the screenshot.
        var second = BuiltPlayer.Launcher.Run(["--size", "320x240", "--frames", "180", "--host", script, "--screenshot", perspective], environment: Offscreen);

        Assert.Equal(0, first.ExitCode);
        Assert.Equal(0, second.ExitCode);
        var a = Shot(topDown);
        var b = Shot(perspective);
        Assert.Equal((320, 240), (a.Width, a.Height));
        // At 320x240 there are 76,800 pixels, so more than 7,680 must differ.
        Assert.True(DifferingShare(a, b) > 0.1, "the perspective view should look clearly different from the top-down one");
        Assert.Contains(second.StderrLines, l => l.Contains("[BridgeAction] WholeHouseEnter", StringComparison.Ordinal));
    }

    [Fact]
    public void AJsonLogHoldsOnlyJsonEntriesWithTheirUtcTimeAndSdlsOwnLinesAmongThem()
    {
        // Log times are written in whole milliseconds and can read slightly earlier than the clock
        // did, so the lower bound gets a second of slack.
        var before = DateTime.UtcNow.AddSeconds(-1);
        var output = BuiltPlayer.Launcher.Run(["--size", "160x120", "--frames", "2", "--no-relay", "--log-format", "json"], environment: new Dictionary<string, string>(Offscreen) { ["SDL_LOGGING"] = "*=verbose" });

        Assert.Equal(0, output.ExitCode);
        var entries = output.StderrLines.Select(TextEntry).ToList();
        Assert.All(entries, e =>
        {
            // The Z is a quoted literal in the format and carries no zone, so the styles state
            // that the text is UTC and keep the result in UTC for the comparison below.
            var time = DateTime.ParseExact((string)e["time"]!, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
            Assert.InRange(time, before, DateTime.UtcNow);
        });
        Assert.Contains(entries, e => (string?)e["level"] == "info" && (string?)e["message"] == "[SDL] SDL chose video backend 'offscreen'");
    }

    [Fact]
    public void WaylandsOwnLinesComeThroughTheLogToo()
    {
        // With an empty XDG_RUNTIME_DIR the Wayland client library cannot locate its socket and
        // prints a complaint of its own. The case therefore needs no compositor and behaves the
        // same on a machine that has one.
        var output = BuiltPlayer.Launcher.Run(["--frames", "2", "--no-relay", "--log-format", "json"], environment: new Dictionary<string, string>
        {
            ["SDL_VIDEO_DRIVER"] = "wayland",
            ["WAYLAND_DISPLAY"] = "wayland-0",
            ["XDG_RUNTIME_DIR"] = "",
        });

        Assert.Equal(2, output.ExitCode);
        var entries = output.StderrLines.Select(TextEntry).ToList();
        Assert.Contains(entries, e => (string?)e["level"] == "info" && (string?)e["message"] == "[Wayland] XDG_RUNTIME_DIR is invalid or not set in the environment.");
        // Other entries may surround it, but exactly one error may report the window.
        Assert.Single(entries, e => (string?)e["level"] == "error" && ((string?)e["message"])!.Contains("cannot open the window", StringComparison.Ordinal));
    }

    [Fact]
    public void AWindowThatCannotBeCreatedGivesOneErrorLineAndAFailingExitCode()
    {
        var output = BuiltPlayer.Launcher.Run(["--frames", "5"], environment: new Dictionary<string, string> { ["SDL_VIDEO_DRIVER"] = "no-such-driver" });
        Assert.NotEqual(0, output.ExitCode);
        // Only lines about the window are counted here, so further stderr output does not fail the
        // test.
        Assert.Single(output.StderrLines, l => l.Contains("cannot open the window", StringComparison.Ordinal));
    }

    [Fact]
    public void ARunLeavesItsStartupProfileAndShaderProgramsInTheCacheFolderAndRunsWithoutOneWhereThereIsNone()
    {
        using var dir = new TempDir();
        var cache = Path.Combine(dir.Path, "cache");
        // A plain file stands where the cache folder should be, so no folder can be created
        // beneath it and the player has to run without a cache.
        var blocked = Path.Combine(dir.Path, "not-a-folder");
        File.WriteAllText(blocked, "");

        var kept = BuiltPlayer.Launcher.Run(["--size", "160x120", "--frames", "2"], environment: new Dictionary<string, string>(Offscreen) { ["XDG_CACHE_HOME"] = cache });
        var without = BuiltPlayer.Launcher.Run(["--size", "160x120", "--frames", "2"], environment: new Dictionary<string, string>(Offscreen) { ["XDG_CACHE_HOME"] = blocked });
        var relative = Path.Combine(AppContext.BaseDirectory, "relative-cache");
        PlayerOutput relativeRun;
        try
        {
            relativeRun = BuiltPlayer.Launcher.Run(["--size", "160x120", "--frames", "2"], environment: new Dictionary<string, string>(Offscreen) { ["XDG_CACHE_HOME"] = "relative-cache" });
            // Only the "domora" subfolder is checked, because the relative folder itself may exist
            // for another reason. The check has to come before the finally block removes that
            // folder.
            Assert.False(Directory.Exists(Path.Combine(relative, "domora")), "a relative cache folder must not put the profile in the working folder");
        }
        finally
        {
            // Mesa keeps its shader cache there all the same.
            if (Directory.Exists(relative))
            {
                Directory.Delete(relative, true);
            }
        }

        Assert.Equal((0, 0, 0), (kept.ExitCode, without.ExitCode, relativeRun.ExitCode));
        var profile = new FileInfo(Path.Combine(cache, "domora", "window.jitprofile"));
        Assert.True(profile.Exists && profile.Length > 0, $"{profile.FullName} should hold the run's profile");
        // Shader programs are expected from the first run, the only one given a usable absolute
        // cache folder.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(cache, "domora", "programs"), "*.bin"));
    }

    // The time stays the text it was written as (the reader would otherwise turn it into a local DateTime).
    private static Newtonsoft.Json.Linq.JObject TextEntry(string line)
    {
        // Load throws when the line does not start a JSON object, so reading the entries also
        // checks that the log holds nothing else.
        using var reader = new Newtonsoft.Json.JsonTextReader(new StringReader(line)) { DateParseHandling = Newtonsoft.Json.DateParseHandling.None };
        return Newtonsoft.Json.Linq.JObject.Load(reader);
    }

    private sealed class TempDir : IDisposable
    {
        /// <summary>
        /// Within this class the name hides System.IO.Path; the tests outside it still reach the
        /// static class by that name.
        /// </summary>
        public string Path { get; } = Directory.CreateTempSubdirectory("domora-player-").FullName;

        /// <summary>
        /// The tests hold this in a using declaration, so the folder goes even when an assertion
        /// fails.
        /// </summary>
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
