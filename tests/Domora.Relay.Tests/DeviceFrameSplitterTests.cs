/*
 * Feeds byte streams to DeviceFrameSplitter and checks which frames come out, with refused frames
 * recorded as text beside accepted ones. The theory cuts each stream into several chunk sizes; the
 * two facts cover the size limit from both sides.
 */
using System.Text;

namespace Domora.Relay.Tests;

public class DeviceFrameSplitterTests
{
    /// <summary>Feeds one chunk and adds what it completed, as text or "refused: " and the reason.</summary>
    private static void Feed(DeviceFrameSplitter splitter, ReadOnlySpan<byte> chunk, List<string> frames)
    {
        // One call completes at most one frame and reports how many bytes it used, so the rest is
        // fed again until the chunk is empty. Each call must use at least one byte, or this loop
        // would not end.
        while (!chunk.IsEmpty)
        {
            var complete = splitter.TryFeed(chunk, out var used, out var frame);
            chunk = chunk[used..];
            if (complete)
            {
                frames.Add(frame.Refusal is null ? Encoding.UTF8.GetString(frame.Bytes.Span) : "refused: " + frame.Refusal);
            }
        }
    }

    /// <summary>
    /// Covers braces and escaped quotes inside strings, blank lines that yield nothing, an
    /// unfinished last frame that is held back, and text that is not JSON but still comes out as a
    /// frame.
    /// </summary>
    public static TheoryData<string, string[]> Streams() => new()
    {
        { "{\"a\":1}\n", ["{\"a\":1}"] },
        { "{\n  \"type\": \"unity_message\",\n  \"data\": {\n    \"rooms\": [\n      {\n        \"id\": \"客厅\"\n      }\n    ]\n  }\n}\n", ["{\n  \"type\": \"unity_message\",\n  \"data\": {\n    \"rooms\": [\n      {\n        \"id\": \"客厅\"\n      }\n    ]\n  }\n}"] },
        { "{\"s\":\"} ] {\"}\n{\"t\":2}\n", ["{\"s\":\"} ] {\"}", "{\"t\":2}"] },
        { "{\"s\":\"\\\"}\\\\\"}\n", ["{\"s\":\"\\\"}\\\\\"}"] },
        { "\n\n  \r\n", [] },
        { "{\"a\":1}\n{\"b\"", ["{\"a\":1}"] },
        { "abc\n{\"a\":1}\n", ["abc", "{\"a\":1}"] },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void FramesComeOutWholeHoweverTheBytesAreCut(string stream, string[] expected)
    {
        var bytes = Encoding.UTF8.GetBytes(stream);
        // Sizes 1 and 2 split the three-byte characters of 客厅; the last size feeds the whole
        // stream at once.
        foreach (var chunk in new[] { 1, 2, 3, 7, bytes.Length })
        {
            var splitter = new DeviceFrameSplitter();
            var frames = new List<string>();
            for (var at = 0; at < bytes.Length; at += chunk)
            {
                Feed(splitter, bytes.AsSpan(at, Math.Min(chunk, bytes.Length - at)), frames);
            }

            Assert.Equal(expected, frames);
        }
    }

    [Fact]
    public void AfterAnOversizedFrameTheNextFrameInColumn0IsRead()
    {
        var splitter = new DeviceFrameSplitter();
        var frames = new List<string>();

        Feed(splitter, Encoding.UTF8.GetBytes("{\"x\":\"" + new string('y', DeviceFrameSplitter.MaxFrameBytes) + "\n  } ]\n"), frames);
        Feed(splitter, Encoding.UTF8.GetBytes("{\"ok\":true}\n"), frames);

        // The oversized frame yields a single refusal, and its indented tail yields no frame of
        // its own.
        Assert.Equal(["refused: frame over 1 MiB", "{\"ok\":true}"], frames);
    }

    [Fact]
    public void AFrameOfExactly1MiBIsAccepted()
    {
        var splitter = new DeviceFrameSplitter();
        var frames = new List<string>();
        // The wrapping takes 8 bytes, 6 before the filler and 2 after, so the frame is exactly at
        // the limit without its newline. It is all ASCII, so characters equal bytes.
        var text = "{\"x\":\"" + new string('y', DeviceFrameSplitter.MaxFrameBytes - 8) + "\"}";

        Feed(splitter, Encoding.UTF8.GetBytes(text + "\n"), frames);

        Assert.Equal(DeviceFrameSplitter.MaxFrameBytes, Assert.Single(frames).Length);
    }
}
