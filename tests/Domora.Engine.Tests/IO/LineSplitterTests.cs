/*
 * Checks how a byte stream is cut into lines when reads may end anywhere. The splitter hands each
 * accepted line to one callback and the byte length of each overlong line to another, and
 * Collected gathers both in lists. Feed may be called any number of times, and End must follow to
 * deliver a last line that has no line feed.
 */
using System.Text;
using Domora.Engine.IO;

namespace Domora.Engine.Tests.IO;

public sealed class LineSplitterTests
{
    private sealed class Collected
    {
        public List<string> Lines { get; } = new();

        public List<long> Refused { get; } = new();

        public LineSplitter Splitter(int maxLineBytes) => new(maxLineBytes, Lines.Add, Refused.Add);
    }

    private static Collected Split(byte[] input, int maxLineBytes, int chunk)
    {
        var got = new Collected();
        var splitter = got.Splitter(maxLineBytes);
        for (var i = 0; i < input.Length; i += chunk)
        {
            splitter.Feed(input.AsSpan(i, Math.Min(chunk, input.Length - i)));
        }

        splitter.End();
        return got;
    }

    /// <summary>
    /// The limit counts UTF-8 bytes without the line ending: "é" fits a limit of 2, and "12345\r\n"
    /// fits 5. A carriage return at the very end is dropped too, so "1234567\r" is refused with
    /// length 7. Only a mark at the start of the stream is skipped.
    /// </summary>
    public static TheoryData<string, int, string[], long[]> Cases => new()
    {
        // text, limit, accepted lines, refused lengths
        { "a\nbb\nccc\n", 10, ["a", "bb", "ccc"], [] },
        { "a\r\nbb\r\n", 10, ["a", "bb"], [] },
        { "last without feed", 100, ["last without feed"], [] },
        { "\n\n", 10, ["", ""], [] },
        { "12345\n123456\nok\n", 5, ["12345", "ok"], [6] },
        { "12345\r\n", 5, ["12345"], [] },
        { "1234567890123\nnext", 5, ["next"], [13] },
        { "1234567890123\r\nnext", 5, ["next"], [13] },
        { "1234567\r", 5, [], [7] },
        { "é\n", 2, ["é"], [] },
        { "\uFEFFfirst\n\uFEFFsecond\n", 100, ["first", "\uFEFFsecond"], [] },
        { "\uFEFF", 100, [], [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SplitsAtLineFeedsRefusesLongLinesAndSkipsALeadingMarkWhateverTheReadSizes(string text, int limit, string[] lines, long[] refused)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // Size 1 splits line endings, multi-byte characters and the mark between reads, while the
        // last size feeds everything at once.
        foreach (var chunk in new[] { 1, 2, 3, 7, bytes.Length + 1 })
        {
            var got = Split(bytes, limit, chunk);
            Assert.Equal(lines, got.Lines);
            Assert.Equal(refused, got.Refused);
        }
    }

    [Fact]
    public void AStreamStartingLikeAMarkButNotOneKeepsItsBytes()
    {
        // The first two bytes match the start of the mark and arrive singly, so the splitter must
        // give them back once the third differs.
        byte[] input = [0xEF, 0xBB, (byte)'x', (byte)'\n'];
        var got = Split(input, 10, 1);
        Assert.Equal([Encoding.UTF8.GetString(input, 0, 3)], got.Lines);
    }

    [Fact]
    public void ARefusedLineIsStreamedAwayWithoutGrowingTheBufferPastTheLimit()
    {
        // 64 MiB of one line fed in 64 KiB reads: the splitter must not hold it.
        var got = new Collected();
        var splitter = got.Splitter(1024);
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'x');
        // Counted for this thread alone, so tests running in parallel do not disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1024; i++)
        {
            splitter.Feed(chunk);
        }

        splitter.Feed("\nafter\n"u8);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal([64L * 1024 * 1024], got.Refused);
        Assert.Equal(["after"], got.Lines);
        Assert.True(allocated < 64 * 1024, $"allocated {allocated} bytes while refusing the line");
    }
}
