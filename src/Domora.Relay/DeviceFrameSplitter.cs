using System.Buffers;
using System.Text;

namespace Domora.Relay;

/// <summary>One result of splitting a device's byte stream: a whole frame's text, or why a frame was refused.</summary>
internal readonly record struct DeviceFrame(string? Text, string? Refusal);

/// <summary>
/// Cuts a device's byte stream into frames. A frame is one JSON value ended by a line feed at nesting depth 0,
/// so the client's indented "unity_message" frames, which span several lines, arrive whole. A line starting with
/// "{" in column 0 always starts a new frame (indented inner lines never do); after a broken or oversized frame,
/// everything up to such a line is skipped.
/// </summary>
internal sealed class DeviceFrameSplitter
{
    /// <summary>Largest frame accepted, in bytes, without its final line feed.</summary>
    public const int MaxFrameBytes = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly ArrayBufferWriter<byte> _frame = new();
    private int _depth;
    private bool _inString;
    private bool _escaped;
    private bool _atLineStart = true;
    private bool _discarding;

    /// <summary>Feeds the next bytes read; every frame or refusal they complete is added to <paramref name="output"/>.</summary>
    public void Feed(ReadOnlySpan<byte> bytes, List<DeviceFrame> output)
    {
        foreach (var b in bytes)
        {
            if (_atLineStart && b == (byte)'{' && (_depth > 0 || _discarding))
            {
                if (!_discarding)
                {
                    output.Add(new DeviceFrame(null, "an unfinished JSON object was followed by a new frame"));
                }

                Reset();
            }

            if (b == (byte)'\n')
            {
                EndLine(output);
                continue;
            }

            _atLineStart = false;
            if (_discarding)
            {
                continue;
            }

            Track(b);

            _frame.GetSpan(1)[0] = b;
            _frame.Advance(1);
            if (_frame.WrittenCount > MaxFrameBytes)
            {
                output.Add(new DeviceFrame(null, "frame over 1 MiB"));
                Reset();
                _discarding = true;
            }
        }
    }

    private void EndLine(List<DeviceFrame> output)
    {
        _atLineStart = true;
        if (_discarding)
        {
            return;
        }

        if (_inString)
        {
            // JSON strings cannot hold a raw line feed: this frame is broken.
            output.Add(new DeviceFrame(null, "line feed inside a JSON string"));
            Reset();
            _discarding = true;
            return;
        }

        if (_depth > 0)
        {
            _frame.GetSpan(1)[0] = (byte)'\n';
            _frame.Advance(1);
            return;
        }

        if (!IsBlank(_frame.WrittenSpan))
        {
            output.Add(Decode(_frame.WrittenSpan));
        }

        Reset();
    }

    private void Track(byte b)
    {
        if (_inString)
        {
            if (_escaped)
            {
                _escaped = false;
            }
            else if (b == (byte)'\\')
            {
                _escaped = true;
            }
            else if (b == (byte)'"')
            {
                _inString = false;
            }

            return;
        }

        switch (b)
        {
            case (byte)'"':
                _inString = true;
                break;
            case (byte)'{' or (byte)'[':
                _depth++;
                break;
            case (byte)'}' or (byte)']':
                _depth--;
                break;
        }
    }

    private void Reset()
    {
        _frame.Clear();
        _depth = 0;
        _inString = false;
        _escaped = false;
        _discarding = false;
    }

    private static DeviceFrame Decode(ReadOnlySpan<byte> bytes)
    {
        try
        {
            return new DeviceFrame(StrictUtf8.GetString(bytes), null);
        }
        catch (DecoderFallbackException)
        {
            return new DeviceFrame(null, "invalid UTF-8");
        }
    }

    private static bool IsBlank(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r'))
            {
                return false;
            }
        }

        return true;
    }
}
