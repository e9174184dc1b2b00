/*
 * Runs the headless player to completion and checks its stdout messages, JSON log entries and exit
 * code. Most tests pass options, and some a block of newline-separated calls as stdin, then search
 * the log by level and message. Together they cover the answers to bad calls, the limits of option
 * values and the effect of single options.
 */
using Newtonsoft.Json.Linq;

namespace Domora.Player.Tests;

public sealed class StdioPlayerTests
{
    private static readonly string[] StdioArgs = ["--headless", "--host", "stdio", "--log-format", "json"];

    /// <summary>
    /// Parses each stderr line, so besides extracting level and message it fails a test whose log
    /// holds anything but JSON objects.
    /// </summary>
    private static List<(string Level, string Message)> LogEntries(PlayerOutput output) =>
        output.StderrLines.Select(l => JObject.Parse(l)).Select(o => ((string)o["level"]!, (string)o["message"]!)).ToList();

    [Fact]
    public void AnnouncesInitOnStdoutAndLogsEveryBadCallExactlyThenExitsCleanly()
    {
        // Each line but the last is wrong in its own way: not JSON, JSON but not an object, no
        // method name, a name in the wrong case, a broken inner parameter, and a scene call with
        // an empty parameter. The valid last call shows that the player keeps serving after them.
        var input = string.Join('\n',
            "not json",
            "[1,2]",
            "{\"callId\":\"1\",\"parameter\":\"{}\"}",
            "{\"callId\":\"2\",\"methodName\":\"printmessage\",\"parameter\":\"x\"}",
            "{\"callId\":\"3\",\"methodName\":\"UpdateRegion\",\"parameter\":\"{oops\"}",
            "{\"callId\":\"4\",\"methodName\":\"SunshadeSceneEnter\",\"parameter\":\"\"}",
            "{\"callId\":\"5\",\"methodName\":\"PrintMessage\",\"parameter\":\"after the bad ones\"}") + "\n";

        var output = BuiltPlayer.Launcher.Run(StdioArgs, input);

        Assert.Equal(0, output.ExitCode);
        // The init announcement must be the first stdout line, ahead of anything the calls cause.
        var init = JObject.Parse(output.StdoutLines[0]);
        Assert.Equal("LifeCycleChanged", (string?)init["methodName"]);
        Assert.Equal("{\"status\":\"init\"}", (string?)init["parameter"]);
        Assert.Equal(36, ((string?)init["callId"])!.Length);

        var log = LogEntries(output);
        var errors = log.Where(e => e.Level == "error").Select(e => e.Message).ToList();
        Assert.Contains(errors, m => m.StartsWith("Failed to parse CallRequest: ", StringComparison.Ordinal));
        // Exactly two lines fail at this stage, "not json" and "[1,2]". The other bad calls parse
        // as requests and fail later with messages of their own.
        Assert.Equal(2, errors.Count(m => m.StartsWith("Failed to parse CallRequest: ", StringComparison.Ordinal)));
        Assert.Contains("[UnityMethodRegistry] methodName为空或null", errors);
        // Method names are matched by case: "printmessage" is unknown, while "PrintMessage" is
        // served.
        Assert.Contains("No Unity method registered with name: printmessage", errors);
        Assert.Contains(errors, m => m.StartsWith("JSON解析错误: ", StringComparison.Ordinal));
        Assert.Contains("尝试解析的参数: '{oops'", errors);
        Assert.Contains("initData parameter is null or empty", errors);
        Assert.Contains("[UnityMethodRegistry] BridgeAction instance is null when calling SunshadeSceneEnter", errors);
        Assert.Contains(log, e => e is ("info", "Unity received message from Native: after the bad ones"));
        Assert.Contains(log, e => e is ("info", "Unity received [UpdateRegion] from Native: "));
    }

    [Fact]
    public void AFrameCountRunsThatManyFramesAndQuitsWithoutWaitingForInputToEnd()
    {
        // No input text is supplied, so the frame count alone has to end the run, and a single
        // stdout line is expected.
        var output = BuiltPlayer.Launcher.Run([.. StdioArgs, "--frames", "5"], stdin: null);
        Assert.Equal(0, output.ExitCode);
        Assert.Single(output.StdoutLines);
    }

    /// <summary>
    /// The rows probe the edges of each option. For the line limit, 0 is too low, 1000000001 is one
    /// too many, and 2147483647 is the largest int. NaN is worth its own row because comparisons
    /// with it are false, so a plain range check can let it through.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames takes a positive whole number")]
    [InlineData("--size", "12", "--size takes WIDTHxHEIGHT")]
    [InlineData("--log-format", "xml", "--log-format takes text or json")]
    [InlineData("--platform", "Amiga", "--platform takes one of")]
    [InlineData("--msaa", "3", "--msaa takes 0, 2, 4 or 8")]
    [InlineData("--max-line-bytes", "0", "--max-line-bytes takes a positive whole number of bytes")]
    [InlineData("--max-line-bytes", "1000000001", "--max-line-bytes takes a positive whole number of bytes up to 1000000000")]
    [InlineData("--max-line-bytes", "2147483647", "--max-line-bytes takes a positive whole number of bytes up to 1000000000")]
    [InlineData("--host-budget-ms", "0", "--host-budget-ms takes milliseconds above 0 and up to 1000")]
    [InlineData("--host-budget-ms", "NaN", "--host-budget-ms takes milliseconds above 0 and up to 1000")]
    [InlineData("--screenshot", "shot.png", "--screenshot needs the window: a headless run draws nothing to take it from")]
    [InlineData("--device-id", "", "--device-id takes a text without spaces")]
    [InlineData("--device-id", "two words", "--device-id takes a text without spaces")]
    public void BadOptionsFailWithOneClearLine(string option, string value, string expected)
    {
        // The headless flag is what makes the screenshot row an error; the other rows fail on the
        // value itself.
        var output = BuiltPlayer.Launcher.Run(["--headless", option, value]);
        Assert.Equal(2, output.ExitCode);
        Assert.Contains(expected, Assert.Single(output.StderrLines), StringComparison.Ordinal);
    }

    [Fact]
    public void TheLargestLineLimitIsAccepted()
    {
        // This is the accepted side of the boundary: 1000000000 works here, while one more is
        // refused in the rows above.
        var output = BuiltPlayer.Launcher.Run([.. StdioArgs, "--no-relay", "--max-line-bytes", "1000000000"], "{\"callId\":\"1\",\"methodName\":\"PrintMessage\",\"parameter\":\"within\"}\n");

        Assert.Equal(0, output.ExitCode);
        Assert.Contains(LogEntries(output), e => e is ("info", "Unity received message from Native: within"));
    }

    [Fact]
    public void FrameReportsAreLoggedInHeadlessRunsToo()
    {
        var output = BuiltPlayer.Launcher.Run(["--headless", "--no-relay", "--log-format", "json", "--frames", "100", "--report-frames"]);

        Assert.Equal(0, output.ExitCode);
        // The figures vary from run to run, so the pattern fixes only the wording and the number
        // formats.
        Assert.Contains(LogEntries(output), e => e.Level == "info" && System.Text.RegularExpressions.Regex.IsMatch(e.Message, @"^frames: \d+ drawn, \d+ skipped, work mean [\d.]+ ms, worst [\d.]+ ms$"));
    }

    [Fact]
    public void TheDeviceIdOptionSetsTheIdentityCode()
    {
        var output = BuiltPlayer.Launcher.Run([.. StdioArgs, "--frames", "5", "--relay", "127.0.0.1:1", "--device-id", "second-player-b2b2"]);

        Assert.Equal(0, output.ExitCode);
        var log = LogEntries(output);
        Assert.Contains(log, e => e is ("info", "完整设备标识符: second-player-b2b2"));
        // The identity code is the end of the device id: "second-player-b2b2" gives "b2b2".
        Assert.Contains(log, e => e is ("info", "使用识别码: b2b2"));
    }
}
