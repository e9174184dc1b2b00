/*
 * Feeds the player's stdin with more, longer or odder input than usual and judges the run by its
 * stderr lines and exit code. The tests write newline-ended calls to a started process and mostly
 * close its input, which lets the player finish and exit. The frame stats line, switched on in the
 * shared arguments, supplies the peak memory and worst frame time that the helpers read by regex.
 * The last test keeps input open and closes stdout instead.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Domora.Player.Tests;

/// <summary>Host input that floods the player, runs long or starts oddly, and a host that goes away.</summary>
public sealed partial class StdioFloodTests
{
    private const string Received = "[info] Unity received message from Native: ";

    private static readonly string[] Args = ["--headless", "--host", "stdio", "--frame-stats", "--no-relay"];

    /// <summary>
    /// The pad goes in raw after the parameter's closing quote, so it must begin with a comma to
    /// keep the JSON valid. The message is not escaped either, and the final newline is what ends
    /// the call.
    /// </summary>
    private static string PrintMessage(string message, string pad = "") =>
        $"{{\"callId\":\"c\",\"methodName\":\"PrintMessage\",\"parameter\":\"{message}\"{pad}}}\n";

    private static bool IsStats(string line) => line.StartsWith("[info] frame stats: ", StringComparison.Ordinal);

    /// <summary>
    /// Fails unless there is exactly one stats line. The invariant culture reads the point as a
    /// decimal separator whatever the machine's locale.
    /// </summary>
    private static double PeakRssMiB(IEnumerable<string> stderr)
    {
        var stats = Assert.Single(stderr, IsStats);
        return double.Parse(PeakRss().Match(stats).Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [Fact]
    public void AFloodFarLargerThanMemoryWouldHoldIsServedCompletelyInOrderWithFlatMemory()
    {
        // 2,000 calls of 64 KiB each: 128 MB on the pipe, twice that as text if it were all queued
        // (an unbounded queue peaks near 500 MiB here); bounded, the player stays near 200 MiB. The
        // frame budget keeps every frame short while the calls queue up (unbudgeted: seconds).
        const int calls = 2000;
        // The bulk sits in a property of its own, so the logged message stays just the call's
        // number and can be compared exactly.
        var pad = ",\"pad\":\"" + new string('x', 64 * 1024) + "\"";
        // Only received messages and the stats line are kept. Once the stats are filtered out
        // below, each remaining line starts with the prefix that is sliced off.
        using var player = BuiltPlayer.Launcher.Start(Args, keepStderr: l => l.StartsWith(Received, StringComparison.Ordinal) || IsStats(l));
        var call = new StringBuilder();
        for (var i = 0; i < calls; i++)
        {
            call.Clear().Append(PrintMessage(i.ToString(CultureInfo.InvariantCulture), pad));
            player.Write(call.ToString());
        }

        player.CloseInput();

        Assert.Equal(0, player.WaitForExit());
        var served = player.Stderr.Where(l => !IsStats(l)).Select(l => l[Received.Length..]).ToList();
        // The comparison is by sequence, so a lost, repeated or reordered call fails it.
        Assert.Equal(Enumerable.Range(0, calls).Select(i => i.ToString(CultureInfo.InvariantCulture)), served);
        var peak = PeakRssMiB(player.Stderr);
        Assert.True(peak < 300, $"peak RSS {peak} MiB while 128 MB of calls flowed through");
        var worstFrame = WorstLaterFrameMs(player.Stderr);
        Assert.True(worstFrame < 100, $"worst frame {worstFrame} ms under the flood");
    }

    [Fact]
    public void ALineOverTheLimitIsRefusedByItsLengthWithoutBeingHeldAndTheNextCallIsServed()
    {
        const int length = 64 * 1024 * 1024;
        using var player = BuiltPlayer.Launcher.Start(Args);
        var block = new byte[1024 * 1024];
        Array.Fill(block, (byte)'x');
        // 64 blocks of 1 MiB go out without a newline, making one line of 67,108,864 bytes, eight
        // times the limit of 8,388,608. The newline written afterwards ends it and is not part of
        // the reported length.
        for (var written = 0; written < length; written += block.Length)
        {
            player.Input.Write(block);
        }

        player.Write("\n" + PrintMessage("after the long line"));
        player.CloseInput();

        Assert.Equal(0, player.WaitForExit());
        Assert.Contains($"[warning] [StdioHost] input line of {length} bytes refused: longer than the limit of 8388608 bytes (--max-line-bytes)", player.Stderr);
        Assert.Contains(Received + "after the long line", player.Stderr);
        // Entries about a TCP send error are tolerated; any other error entry fails the test.
        Assert.DoesNotContain(player.Stderr, l => l.StartsWith("[error]", StringComparison.Ordinal) && !l.Contains("TCP Send Error", StringComparison.Ordinal));
        var peak = PeakRssMiB(player.Stderr);
        Assert.True(peak < 110, $"peak RSS {peak} MiB while refusing a {length >> 20} MiB line");
    }

    [Theory]
    [InlineData(100, "accepted")]
    [InlineData(99, "refused")]
    public void TheLimitIsAPlayerOption(int limit, string outcome)
    {
        // The empty call is 58 characters with its newline, so 100 - 58 + 1 = 43 letters are
        // added. That gives 100 bytes of JSON plus the newline, the 101 asserted next.
        var line = PrintMessage(new string('m', 100 - PrintMessage("").Length + 1));
        Assert.Equal(101, Encoding.UTF8.GetByteCount(line));
        using var player = BuiltPlayer.Launcher.Start([.. Args, "--max-line-bytes", limit.ToString(CultureInfo.InvariantCulture)]);
        player.Write(line + PrintMessage("next"));
        player.CloseInput();

        Assert.Equal(0, player.WaitForExit());
        // Both outcomes are checked in both directions: a limit of 100 accepts the 100-byte line
        // without a warning, and 99 refuses it without serving it. The limit is therefore
        // inclusive and leaves out the newline.
        Assert.Equal(outcome == "accepted", player.Stderr.Any(l => l.StartsWith(Received + "mmm", StringComparison.Ordinal)));
        Assert.Equal(outcome == "refused", player.Stderr.Contains($"[warning] [StdioHost] input line of 100 bytes refused: longer than the limit of {limit} bytes (--max-line-bytes)"));
        Assert.Contains(Received + "next", player.Stderr);
    }

    [Fact]
    public void ALeadingByteOrderMarkIsSkippedSoTheFirstCallIsServed()
    {
        using var player = BuiltPlayer.Launcher.Start(Args);
        // The mark sits directly before the first call's brace, so only that call could be spoiled
        // by it; the second shows that reading goes on.
        player.Write("\uFEFF" + PrintMessage("first") + PrintMessage("second"));
        player.CloseInput();

        Assert.Equal(0, player.WaitForExit());
        Assert.Contains(Received + "first", player.Stderr);
        Assert.Contains(Received + "second", player.Stderr);
        Assert.DoesNotContain(player.Stderr, l => l.Contains("Failed to parse CallRequest", StringComparison.Ordinal));
    }

    [Fact]
    public void AClosedStandardOutputIsOneFailedHostCallAndANonZeroExitStatingWhy()
    {
        using var player = BuiltPlayer.Launcher.Start(Args, closeStdout: true);

        // Input stays open: the player must end on its own, and later outbound calls must not log again.
        player.Write(PrintMessage("while the host is gone"));
        var exit = player.WaitForExit();

        Assert.Equal(74, exit);
        Assert.Single(player.Stderr, l => l.StartsWith("[info] Unity Call Android Error: ", StringComparison.Ordinal));
        Assert.Contains("[info] Unity Call Android Error: standard output is closed: Broken pipe", player.Stderr);
        // The stats line is left out of the search because only the last ordinary entry has to
        // give the reason for the exit.
        Assert.Equal("[error] [StdioHost] standard output is closed, the host has gone: the player ends with exit code 74", player.Stderr.Last(l => !IsStats(l)));
    }

    /// <summary>
    /// Reads the figure labelled "worst later frame" from the single stats line, under the same
    /// rules as the peak memory helper.
    /// </summary>
    private static double WorstLaterFrameMs(IEnumerable<string> stderr)
    {
        var stats = Assert.Single(stderr, IsStats);
        return double.Parse(WorstFrame().Match(stats).Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"worst later frame ([0-9.]+) ms")]
    private static partial Regex WorstFrame();

    [GeneratedRegex(@"peak RSS ([0-9.]+) MiB")]
    private static partial Regex PeakRss();
}
