using System.Diagnostics;

namespace Domora.Engine.IO;

/// <summary>
/// Lines from a reader thread to the main thread, bounded by a count and by their total length. A full
/// queue makes the writer wait (backpressure on its source); nothing is dropped. One line is always
/// admitted into an empty queue, so a line longer than the length bound still passes. Lines move in
/// batches under one lock each way, so a flood does not turn into lock traffic per line.
/// </summary>
public sealed class BoundedLineQueue(int maxLines = BoundedLineQueue.DefaultMaxLines, long maxChars = BoundedLineQueue.DefaultMaxChars)
{
    /// <summary>Default bound on queued lines.</summary>
    public const int DefaultMaxLines = 1024;

    /// <summary>Default bound on the queued lines' total length in characters (32 MiB of text).</summary>
    public const long DefaultMaxChars = 16L * 1024 * 1024;

    /// <summary>Lines the consumer moves out of the shared queue per lock.</summary>
    private const int TakeBatch = 256;

    private readonly Queue<string> _lines = new();

    // Taken from the shared queue but not yet handed over; only the consumer touches it.
    private readonly Queue<string> _taken = new();
    private long _chars;
    private bool _completed;

    /// <summary>Lines waiting now (read on the consumer's thread).</summary>
    public int Count
    {
        get
        {
            lock (_lines)
            {
                return _lines.Count + _taken.Count;
            }
        }
    }

    /// <summary>True once <see cref="Complete"/> was called and every line was taken (read on the consumer's thread).</summary>
    public bool IsDone
    {
        get
        {
            lock (_lines)
            {
                return _completed && _lines.Count == 0 && _taken.Count == 0;
            }
        }
    }

    /// <summary>Queues <paramref name="line"/>, waiting while the queue is full; false when the queue was completed meanwhile.</summary>
    public bool Add(string line)
    {
        lock (_lines)
        {
            return AddLocked(line);
        }
    }

    /// <summary>Queues <paramref name="lines"/> in order, waiting whenever the queue is full; false when it was completed meanwhile.</summary>
    public bool AddRange(IReadOnlyList<string> lines)
    {
        lock (_lines)
        {
            foreach (var line in lines)
            {
                if (!AddLocked(line))
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Takes the oldest line, if any; one consumer thread only.</summary>
    public bool TryTake(out string line)
    {
        if (_taken.Count == 0)
        {
            TakeBatchLocked();
        }

        return _taken.TryDequeue(out line!);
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

    private bool AddLocked(string line)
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

    private void TakeBatchLocked()
    {
        lock (_lines)
        {
            // A batch holds at most a quarter of the length bound (or one line), so the memory held
            // stays within the bounds plus that quarter.
            var batchChars = 0L;
            while (_taken.Count < TakeBatch && _lines.TryPeek(out var line) && (_taken.Count == 0 || batchChars + line.Length <= maxChars / 4))
            {
                _lines.Dequeue();
                _taken.Enqueue(line);
                _chars -= line.Length;
                batchChars += line.Length;
            }

            // Waking the writer for every line taken from a full queue would switch threads per line.
            if (_lines.Count <= maxLines / 2 && _chars <= maxChars / 2)
            {
                Monitor.PulseAll(_lines);
            }
        }
    }
}
