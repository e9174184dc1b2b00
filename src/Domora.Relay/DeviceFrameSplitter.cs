using System.Buffers;
using System.Diagnostics;

namespace Domora.Relay;

/// <summary>
/// One result of splitting a device's byte stream: a whole frame's bytes (valid until the splitter is fed again), or
/// why a frame was refused.
/// </summary>
internal readonly record struct DeviceFrame(ReadOnlyMemory<byte> Bytes, string? Refusal);

/// <summary>
/// Cuts a device's byte stream into frames. A frame is one JSON value ended by a line feed at nesting depth 0,
/// so the client's indented "unity_message" frames, which span several lines, arrive whole. A line starting with
/// "{" in column 0 always starts a new frame (indented inner lines never do); after a broken, oversized or abandoned
/// frame, everything up to such a line is skipped. Runs of plain bytes are copied at once; only quotes, brackets,
/// backslashes and line feeds are looked at one by one.
/// </summary>
internal sealed class DeviceFrameSplitter
{
    /// <summary>Largest frame accepted, in bytes, without its final line feed.</summary>
    public const int MaxFrameBytes = 1 << 20;

    // A connection between frames keeps no more than this; a larger buffer, grown for a big frame, is let go.
    private const int IdleBufferBytes = 16 * 1024;

    private static readonly SearchValues<byte> OutsideStringStops = SearchValues.Create("\"{}[]\n"u8);
    private static readonly SearchValues<byte> InsideStringStops = SearchValues.Create("\"\\\n"u8);

    private byte[] _buffer = new byte[IdleBufferBytes];
    private int _length;
    private long _startedAt;
    private bool _frameHandedOut;
    private int _depth;
    private bool _inString;
    private bool _escaped;
    private bool _atLineStart = true;
    private bool _discarding;

    /// <summary>Bytes the splitter's buffer takes now.</summary>
    public int BufferBytes => _buffer.Length;

    /// <summary>True while part of a frame has arrived and its end has not.</summary>
    public bool HasUnfinishedFrame => _length > 0 && !_frameHandedOut;

    /// <summary>How long the unfinished frame has been arriving.</summary>
    public TimeSpan UnfinishedFor => HasUnfinishedFrame ? Stopwatch.GetElapsedTime(_startedAt) : TimeSpan.Zero;

    /// <summary>
    /// Reads <paramref name="input"/> up to the end of the next frame or refusal. True when one is complete: it is in
    /// <paramref name="frame"/> and <paramref name="used"/> says how many input bytes went into it; feed the rest next.
    /// False when all of the input was taken in without completing anything.
    /// </summary>
    public bool TryFeed(ReadOnlySpan<byte> input, out int used, out DeviceFrame frame)
    {
        if (_frameHandedOut)
        {
            _frameHandedOut = false;
            _length = 0;
        }

        var i = 0;
        while (i < input.Length)
        {
            if (_atLineStart)
            {
                if (input[i] == (byte)'{' && (_depth > 0 || _discarding))
                {
                    var wasBroken = !_discarding;
                    Reset();
                    if (wasBroken)
                    {
                        used = i;
                        frame = Refused("an unfinished JSON object was followed by a new frame");
                        return true;
                    }
                }

                _atLineStart = input[i] == (byte)'\n';
            }

            if (_discarding)
            {
                var lineEnd = input[i..].IndexOf((byte)'\n');
                if (lineEnd < 0)
                {
                    i = input.Length;
                    break;
                }

                i += lineEnd + 1;
                _atLineStart = true;
                continue;
            }

            if (_escaped && input[i] != (byte)'\n')
            {
                _escaped = false;
                if (!Append(input.Slice(i, 1)))
                {
                    used = i + 1;
                    frame = Oversized();
                    return true;
                }

                i++;
                continue;
            }

            var rest = input[i..];
            var stop = _inString ? rest.IndexOfAny(InsideStringStops) : rest.IndexOfAny(OutsideStringStops);
            var plain = stop < 0 ? rest.Length : stop;
            if (!Append(rest[..plain]))
            {
                used = i + plain;
                frame = Oversized();
                return true;
            }

            i += plain;
            if (stop < 0)
            {
                break;
            }

            var b = input[i++];
            if (b == (byte)'\n')
            {
                if (EndLine(out frame))
                {
                    used = i;
                    return true;
                }

                continue;
            }

            Track(b);
            if (!Append(input.Slice(i - 1, 1)))
            {
                used = i;
                frame = Oversized();
                return true;
            }
        }

        used = input.Length;
        frame = default;
        if (_length == 0 && _buffer.Length > IdleBufferBytes)
        {
            _buffer = new byte[IdleBufferBytes];
        }

        return false;
    }

    /// <summary>Gives up the unfinished frame (it took too long): its bytes are let go and the rest of it is skipped.</summary>
    public void Abandon()
    {
        Reset();
        _discarding = true;
        _buffer = new byte[IdleBufferBytes];
    }

    private bool EndLine(out DeviceFrame frame)
    {
        _atLineStart = true;
        frame = default;
        if (_inString)
        {
            // JSON strings cannot hold a raw line feed: this frame is broken.
            frame = Refused("line feed inside a JSON string");
            Reset();
            _discarding = true;
            return true;
        }

        if (_depth > 0)
        {
            if (!Append("\n"u8))
            {
                frame = Oversized();
                return true;
            }

            return false;
        }

        if (IsBlank(_buffer.AsSpan(0, _length)))
        {
            Reset();
            return false;
        }

        frame = new DeviceFrame(_buffer.AsMemory(0, _length), null);
        Reset();
        _frameHandedOut = true;
        return true;
    }

    private void Track(byte b)
    {
        if (_inString)
        {
            // Only a quote or a backslash stops a run inside a string.
            if (b == (byte)'\\')
            {
                _escaped = true;
            }
            else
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
            default:
                _depth--;
                break;
        }
    }

    private bool Append(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty)
        {
            return true;
        }

        if (_length + bytes.Length > MaxFrameBytes)
        {
            return false;
        }

        if (_length == 0)
        {
            _startedAt = Stopwatch.GetTimestamp();
        }

        if (_length + bytes.Length > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Min(MaxFrameBytes, Math.Max(_buffer.Length * 2, _length + bytes.Length)));
        }

        bytes.CopyTo(_buffer.AsSpan(_length));
        _length += bytes.Length;
        return true;
    }

    private DeviceFrame Oversized()
    {
        Reset();
        _discarding = true;
        return Refused("frame over 1 MiB");
    }

    private DeviceFrame Refused(string reason)
    {
        _frameHandedOut = false;
        return new DeviceFrame(default, reason);
    }

    private void Reset()
    {
        _length = 0;
        _depth = 0;
        _inString = false;
        _escaped = false;
        _discarding = false;
    }

    private static bool IsBlank(ReadOnlySpan<byte> bytes) => bytes.IndexOfAnyExcept(" \t\r"u8) < 0;
}
