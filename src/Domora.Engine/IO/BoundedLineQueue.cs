using System.Diagnostics;

namespace Domora.Engine.IO;

/// <summary>
/// Lines from a reader thread to the main thread, bounded by a count and by their total length. A full
/// queue makes the writer wait (backpressure on its source); nothing is dropped. One line is always
/// admitted into an empty queue, so a line longer than the length bound still passes.
/// </summary>
public sealed class BoundedLineQueue(int maxLines = BoundedLineQueue.DefaultMaxLines, long maxChars = BoundedLineQueue.DefaultMaxChars)
{
    /// <summary>Default bound on queued lines.</summary>
    public const int DefaultMaxLines = 4096;

    /// <summary>Default bound on the queued lines' total length in characters (32 MiB of text).</summary>
    public const long DefaultMaxChars = 16L * 1024 * 1024;

    private readonly Queue<string> _lines = new();
    private long _chars;
    private bool _completed;

    /// <summary>Lines waiting now.</summary>
    public int Count
    {
        get
        {
            lock (_lines)
            {
                return _lines.Count;
            }
        }
    }

    /// <summary>True once <see cref="Complete"/> was called and every line was taken.</summary>
    public bool IsDone
    {
        get
        {
            lock (_lines)
            {
                return _completed && _lines.Count == 0;
            }
        }
    }

    /// <summary>Queues <paramref name="line"/>, waiting while the queue is full; false when the queue was completed meanwhile.</summary>
    public bool Add(string line)
    {
        lock (_lines)
        {
            while (!_completed && _lines.Count > 0 && (_lines.Count >= maxLines || _chars + line.Length > maxChars))
            {
                Monitor.Wait(_lines);
            }

            if (_completed)
            {
                return false;
            }

            _lines.Enqueue(line);
            _chars += line.Length;
            return true;
        }
    }

    /// <summary>Takes the oldest line, if any; a waiting writer wakes once the queue is down to half.</summary>
    public bool TryTake(out string line)
    {
        lock (_lines)
        {
            if (!_lines.TryDequeue(out line!))
            {
                return false;
            }

            _chars -= line.Length;

            // Waking the writer for every line taken from a full queue would switch threads per line.
            if (_lines.Count <= maxLines / 2 && _chars <= maxChars / 2)
            {
                Monitor.PulseAll(_lines);
            }

            return true;
        }
    }

    /// <summary>No more lines will come: lines queued so far stay to be taken, a waiting writer gives up.</summary>
    public void Complete()
    {
        lock (_lines)
        {
            _completed = true;
            Monitor.PulseAll(_lines);
        }
    }

    /// <summary>
    /// Hands queued lines to <paramref name="handle"/> in order until the queue is empty or
    /// <paramref name="budget"/> has passed (at least one line when any is queued), or
    /// <paramref name="stop"/> says so. Returns the number handled.
    /// </summary>
    public int Drain(Action<string> handle, TimeSpan budget, Func<bool>? stop = null)
    {
        var start = Stopwatch.GetTimestamp();
        var handled = 0;
        while ((stop is null || !stop()) && TryTake(out var line))
        {
            handle(line);
            handled++;
            if (Stopwatch.GetElapsedTime(start) >= budget)
            {
                break;
            }
        }

        return handled;
    }
}
