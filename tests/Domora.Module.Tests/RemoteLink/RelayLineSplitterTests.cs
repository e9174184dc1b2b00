/*
 * Exercises RelayLineSplitter, which turns raw UTF-8 reads into lines. Feed appends completed
 * lines to the caller's list and returns how many lines it refused for length; text after the last
 * line feed stays inside the splitter for the next read, so one instance must see the reads in
 * order.
 */
using System.Text;

namespace Domora.Module.Tests.RemoteLink;

public class RelayLineSplitterTests
{
    public static TheoryData<string[], string[], int> Cases => new()
    {
        // Reads, then the lines completed by them and the length of the text still pending.
        { ["a\nb\nc"], ["a", "b"], 1 },
        { ["a\nb\nc", "d\n"], ["a", "b", "cd"], 0 },
        { ["\n\n"], [], 0 },
        { ["{\"type\":", "\"x\"}\n{\"t"], ["{\"type\":\"x\"}"], 3 },
        { ["中文\n", "第二行\n"], ["中文", "第二行"], 0 },
        { ["no line feed yet"], [], 16 },
    };

    /// <summary>
    /// Blank lines are not reported: "\n\n" yields nothing. Pending text is joined to the next
    /// read, so "c" and then "d\n" give "cd".
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void SplitsReadsAtLineFeedsAndKeepsTheLastPiecePending(string[] reads, string[] expectedLines, int pendingLength)
    {
        var splitter = new RelayLineSplitter(1024);
        var lines = new List<string>();

        foreach (var read in reads)
        {
            Assert.Equal(0, splitter.Feed(Encoding.UTF8.GetBytes(read), lines));
        }

        Assert.Equal(expectedLines, lines);
        Assert.Equal(pendingLength, splitter.PendingLength);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ACharacterSplitAcrossTwoReadsArrivesWhole(int bytesInFirstRead)
    {
        // Each of these characters takes three UTF-8 bytes, so cutting after one or two bytes
        // splits the first.
        var bytes = Encoding.UTF8.GetBytes("识别码\n");
        var splitter = new RelayLineSplitter(1024);
        var lines = new List<string>();

        splitter.Feed(bytes.AsSpan(0, bytesInFirstRead), lines);
        splitter.Feed(bytes.AsSpan(bytesInFirstRead), lines);

        Assert.Equal(["识别码"], lines);
    }

    [Fact]
    public void ALineOverTheLimitIsDroppedUpToItsLineFeedAndTheNextLineServed()
    {
        var splitter = new RelayLineSplitter(8);
        var lines = new List<string>();

        // With a limit of 8, "ok" completes and 7 characters wait. The second read takes that line
        // over the limit, the third ends it with "ghij\n", and the whole line counts as one
        // refusal.
        var refused = splitter.Feed(Encoding.UTF8.GetBytes("ok\n0123456"), lines)
            + splitter.Feed(Encoding.UTF8.GetBytes("789abcdef"), lines)
            + splitter.Feed(Encoding.UTF8.GetBytes("ghij\nnext\n"), lines);

        Assert.Equal(1, refused);
        Assert.Equal(["ok", "next"], lines);
        Assert.Equal(0, splitter.PendingLength);
    }

    [Fact]
    public void ALineOfExactlyTheLimitIsKept()
    {
        var splitter = new RelayLineSplitter(4);
        var lines = new List<string>();

        Assert.Equal(0, splitter.Feed(Encoding.UTF8.GetBytes("ab"), lines) + splitter.Feed(Encoding.UTF8.GetBytes("cd\n"), lines));
        Assert.Equal(["abcd"], lines);
    }

    [Fact]
    public void InvalidBytesBecomeReplacementCharactersAndTheLineStillEnds()
    {
        var splitter = new RelayLineSplitter(64);
        var lines = new List<string>();

        splitter.Feed([0xFF, (byte)'x', 0xC3, (byte)'\n', (byte)'y', (byte)'\n'], lines);

        // 0xFF is never valid UTF-8, and 0xC3 needs a continuation byte. The line feed after it
        // must still end the line instead of being swallowed.
        Assert.Equal(["\uFFFDx\uFFFD", "y"], lines);
    }
}
