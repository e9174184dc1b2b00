using System.Globalization;

namespace Domora.Player.Tests;

/// <summary>F5 in the window player: the old house logic is collected and the logic loads again from content.</summary>
public sealed class WindowRestartTests
{
    private const string LogicFound = "[UnityMethodRegistry] BridgeAction Instance found via reflection";

    [Fact]
    public void F5PressedTwiceInTheWindowCollectsTheOldLogicAndLoadsItAgainEachTime()
    {
        var dir = Directory.CreateTempSubdirectory("domora-restart-").FullName;
        try
        {
            // Each press after the start's update guard (2 s) has come down; the second press is
            // played by the playback the first restart carried over.
            var input = Path.Combine(dir, "f5.input");
            File.WriteAllLines(input, [.. Press(3.0), .. Press(6.0)]);

            var run = PlayerProcess.Run(
                ["--size", "320x240", "--frames", "620", "--input", input],
                environment: new Dictionary<string, string> { ["SDL_VIDEO_DRIVER"] = "offscreen" },
                timeoutSeconds: 90);

            Assert.Equal(0, run.ExitCode);
            Assert.Equal(2, run.StderrLines.Count(l => l.Contains("[Player] restarting the module", StringComparison.Ordinal)));
            Assert.DoesNotContain(run.StderrLines, l => l.Contains("the previous house logic is still referenced", StringComparison.Ordinal));
            Assert.DoesNotContain(run.StderrLines, l => l.Contains("[initMain] 程序集 Zanto 已经加载", StringComparison.Ordinal));
            Assert.Equal(3, run.StderrLines.Count(l => l.EndsWith(LogicFound, StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string[] Press(double at) =>
    [
        string.Create(CultureInfo.InvariantCulture, $"{{\"t\": {at}, \"type\": \"key\", \"code\": {RestartKey.F5}, \"down\": true}}"),
        string.Create(CultureInfo.InvariantCulture, $"{{\"t\": {at + 0.1}, \"type\": \"key\", \"code\": {RestartKey.F5}, \"down\": false}}"),
    ];
}
