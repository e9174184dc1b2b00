using System.Text;

namespace Domora.Engine.IO;

/// <summary>
/// Splits a UTF-8 byte stream into lines at line feeds, with a limit on a line's length. A longer line
/// is never held whole: once it passes the limit its bytes are counted and dropped up to its line feed,
/// and only its length is reported. A carriage return before the line feed is removed; a UTF-8
/// byte-order mark at the very start of the stream is skipped.
/// </summary>
public sealed class LineSplitter
{
    /// <summary>Bytes a reader takes from its stream per read.</summary>
    public const int ChunkBytes = 64 * 1024;

    /// <summary>
    /// The largest line limit: a held line is one byte array and then one string of up to that many
    /// characters, and the runtime makes no string much longer than 2^30 characters.
    /// </summary>
    public const int LargestMaxLineBytes = 1_000_000_000;

    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    private readonly int _maxLineBytes;
    private readonly Action<string> _line;
    private readonly Action<long> _overlong;
    private byte[] _pending = new byte[256];
    private int _pendingLength;
    private long _discarding = -1;
    private bool _discardedCarriageReturnLast;
    private int _bomChecked;

    /// <param name="maxLineBytes">Longest accepted line in bytes, without its line end; at most <see cref="LargestMaxLineBytes"/>.</param>
    /// <param name="line">Receives each accepted line.</param>
    /// <param name="overlong">Receives the byte length of each refused line.</param>
    public LineSplitter(int maxLineBytes, Action<string> line, Action<long> overlong)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxLineBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxLineBytes, LargestMaxLineBytes);
        _maxLineBytes = maxLineBytes;
        _line = line;
        _overlong = overlong;
    }

    /// <summary>Takes the next bytes of the stream; complete lines are handed over at once.</summary>
    public void Feed(ReadOnlySpan<byte> bytes)
    {
        bytes = SkipBom(bytes);
        while (!bytes.IsEmpty)
        {
            var feed = bytes.IndexOf((byte)'\n');
            var part = feed < 0 ? bytes : bytes[..feed];
            Append(part);
            if (feed < 0)
            {
                return;
            }

            FinishLine();
            bytes = bytes[(feed + 1)..];
        }
    }

    /// <summary>Ends the stream: a last line without a line feed still counts.</summary>
    public void End()
    {
        if (_pendingLength > 0 || _discarding >= 0)
        {
            FinishLine();
        }
    }

    // The mark may arrive split over several reads, so it is matched byte by byte; a stream that
    // starts otherwise passes through untouched.
    private ReadOnlySpan<byte> SkipBom(ReadOnlySpan<byte> bytes)
    {
        while (_bomChecked < Bom.Length && !bytes.IsEmpty)
        {
            if (bytes[0] != Bom[_bomChecked])
            {
                // Not a mark after all: what matched so far belongs to the first line.
                Append(Bom.AsSpan(0, _bomChecked));
                _bomChecked = Bom.Length;
                return bytes;
            }

            _bomChecked++;
            bytes = bytes[1..];
        }

        return bytes;
    }

    private void Append(ReadOnlySpan<byte> part)
    {
        if (_discarding >= 0)
        {
            _discarding += part.Length;
            _discardedCarriageReturnLast = part.IsEmpty ? _discardedCarriageReturnLast : part[^1] == (byte)'\r';
            return;
        }

        // A carriage return may still be removed as the line end, so one byte past the limit is held.
        if ((long)_pendingLength + part.Length > _maxLineBytes + 1L)
        {
            _discarding = (long)_pendingLength + part.Length;
            _discardedCarriageReturnLast = part.IsEmpty ? _pendingLength > 0 && _pending[_pendingLength - 1] == (byte)'\r' : part[^1] == (byte)'\r';
            _pendingLength = 0;
            ShrinkPending();
            return;
        }

        if (_pendingLength + part.Length > _pending.Length)
        {
            Array.Resize(ref _pending, (int)Math.Min(Math.Max(_pending.Length * 2L, _pendingLength + part.Length), _maxLineBytes + 1L));
        }

        part.CopyTo(_pending.AsSpan(_pendingLength));
        _pendingLength += part.Length;
    }

    private void FinishLine()
    {
        if (_discarding >= 0)
        {
            var refused = _discarding - (_discardedCarriageReturnLast ? 1 : 0);
            _discarding = -1;
            _overlong(refused);
            return;
        }

        var length = _pendingLength;
        if (length > 0 && _pending[length - 1] == (byte)'\r')
        {
            length--;
        }

        _pendingLength = 0;
        if (length > _maxLineBytes)
        {
            _overlong(length);
        }
        else
        {
            _line(Encoding.UTF8.GetString(_pending, 0, length));
        }

        ShrinkPending();
    }

    // One long line must not keep its buffer for the rest of the stream.
    private void ShrinkPending()
    {
        if (_pending.Length > ChunkBytes)
        {
            _pending = new byte[256];
        }
    }
}
