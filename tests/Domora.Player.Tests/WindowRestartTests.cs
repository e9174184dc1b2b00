using System.Globalization;

namespace Domora.Player.Tests;

/// <summary>F5 in the window player: the old house logic is collected and the logic loads again from content.</summary>
public sealed class WindowRestartTests
{
    private const string LogicFound = "[UnityMethodRegistry] BridgeAction Instance found via reflection";

    // A click on the kitchen in the 1280x720 top-down view: the room is outlined when F5 comes.
    private static readonly string[] KitchenTap =
    [
        "{\"t\": 2.0, \"type\": \"move\", \"x\": 760, \"y\": 300}",
        "{\"t\": 2.0, \"type\": \"down\", \"x\": 760, \"y\": 300, \"button\": 0}",
        "{\"t\": 2.1, \"type\": \"up\", \"x\": 760, \"y\": 300, \"button\": 0}",
    ];

    /// <summary>Name, input script, F5 presses in it, and a log text that shows the script did what it meant before the press.</summary>
    public static TheoryData<string, string[], int, string> Scripts => new()
    {
        // Each press after the start's update guard (2 s) has come down; the second press is
        // played by the playback the first restart carried over.
        { "two presses", [.. Press(3.0), .. Press(6.0)], 2, "[initMain] 热更新DLL加载完成" },
        { "a press with a room outlined", [.. KitchenTap, .. Press(3.5)], 1, "\"methodName\":\"OpenRoom\"" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void F5InTheWindowCollectsTheOldLogicAndLoadsItAgainEachTime(string name, string[] script, int presses, string before)
    {
        var dir = Directory.CreateTempSubdirectory("domora-restart-").FullName;
        try
        {
            var input = Path.Combine(dir, "f5.input");
            File.WriteAllLines(input, script);

            var run = BuiltPlayer.Launcher.Run(
                ["--size", "1280x720", "--frames", "620", "--input", input],
                environment: new Dictionary<string, string> { ["SDL_VIDEO_DRIVER"] = "offscreen" },
                timeoutSeconds: 90);

            Assert.Equal(0, run.ExitCode);
            Assert.Contains(run.StderrLines, l => l.Contains(before, StringComparison.Ordinal));
            Assert.Equal(presses, run.StderrLines.Count(l => l.Contains("[Player] restarting the module", StringComparison.Ordinal)));
            Assert.DoesNotContain(run.StderrLines, l => l.Contains("the previous house logic is still referenced", StringComparison.Ordinal));
            Assert.DoesNotContain(run.StderrLines, l => l.Contains("[initMain] 程序集 Zanto 已经加载", StringComparison.Ordinal));
            Assert.True(presses + 1 == run.StderrLines.Count(l => l.EndsWith(LogicFound, StringComparison.Ordinal)), $"{name}: the logic loads once per start");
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
