using System.Threading.Tasks.Sources;

namespace Domora.Relay;

/// <summary>Something queued for a reader, with the number of bytes it will take on the wire.</summary>
internal interface IQueuedBytes
{
    /// <summary>Bytes this message counts against its queue's capacity.</summary>
    int ByteCount { get; }
}

/// <summary>
/// Messages waiting for one reader (a page or a device), bounded in bytes rather than in messages, so a few huge calls
/// cannot pile up gigabytes. A writer that finds the queue full waits for room, which holds its own sender back over
/// TCP; a reader that makes no room for the whole stall limit is given up on: the queue is emptied, refuses everything
/// after, and reports the stall once.
/// </summary>
internal sealed class OutboundQueue<T>(long capacityBytes, TimeSpan stallLimit, Action<long> stalled)
    where T : struct, IQueuedBytes
{
    private readonly Lock _lock = new();
    private readonly Queue<T> _messages = new();
    private long _bytes;
    private bool _closed;
    private TaskCompletionSource? _roomMade;
    private readonly ReaderSignal _reader = new();

    /// <summary>
    /// Queues one message. False when the queue is closed, or when the reader left it full for the stall limit (the
    /// queue is then closed and the stall reported). A message larger than the whole capacity waits for an empty queue.
    /// </summary>
    public async ValueTask<bool> EnqueueAsync(T message)
    {
        while (true)
        {
            Task room;
            lock (_lock)
            {
                if (_closed)
                {
                    return false;
                }

                if (_bytes == 0 || _bytes + message.ByteCount <= capacityBytes)
                {
                    _messages.Enqueue(message);
                    _bytes += message.ByteCount;
                    _reader.Set();
                    return true;
                }

                _roomMade ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                room = _roomMade.Task;
            }

            try
            {
                await room.WaitAsync(stallLimit);
            }
            catch (TimeoutException)
            {
                Stall();
                return false;
            }
        }
    }

    /// <summary>
    /// Queues one message without waiting, even past the capacity; for callers that hold a lock and send a bounded
    /// amount. Dropped when the queue is closed.
    /// </summary>
    public void EnqueueNow(T message)
    {
        lock (_lock)
        {
            if (_closed)
            {
                return;
            }

            _messages.Enqueue(message);
            _bytes += message.ByteCount;
            _reader.Set();
        }
    }

    /// <summary>
    /// Moves every queued message into <paramref name="batch"/>. When there is none, <paramref name="ready"/> completes
    /// once there is: await it and ask again. False once the queue is closed. The messages keep counting against the
    /// capacity until <see cref="Sent"/> says they are out. The wait allocates nothing, as it comes once per batch.
    /// </summary>
    public bool TryTake(List<T> batch, out ValueTask ready)
    {
        lock (_lock)
        {
            ready = default;
            if (_closed)
            {
                return false;
            }

            if (_messages.Count == 0)
            {
                ready = _reader.Wait();
                return true;
            }

            while (_messages.TryDequeue(out var message))
            {
                batch.Add(message);
            }

            return true;
        }
    }

    /// <summary>The reader has written <paramref name="bytes"/> of the messages it took: that much room is free again.</summary>
    public void Sent(long bytes)
    {
        lock (_lock)
        {
            if (_closed)
            {
                return;
            }

            _bytes -= bytes;
            Wake(ref _roomMade);
        }
    }

    /// <summary>Drops whatever is queued and refuses everything after; waiting writers and the reader return.</summary>
    public void Close()
    {
        lock (_lock)
        {
            CloseLocked();
        }
    }

    private void Stall()
    {
        long held;
        lock (_lock)
        {
            if (_closed)
            {
                return;
            }

            held = _bytes;
            CloseLocked();
        }

        stalled(held);
    }

    private void CloseLocked()
    {
        _closed = true;
        _messages.Clear();
        _messages.TrimExcess();
        _bytes = 0;
        Wake(ref _roomMade);
        _reader.Set();
    }

    private static void Wake(ref TaskCompletionSource? waiting)
    {
        waiting?.TrySetResult();
        waiting = null;
    }

    /// <summary>The one reader's wait for a message, reused from wait to wait.</summary>
    private sealed class ReaderSignal : IValueTaskSource
    {
        private ManualResetValueTaskSourceCore<bool> _core = new() { RunContinuationsAsynchronously = true };
        private bool _waiting;

        /// <summary>A wait that completes at the next <see cref="Set"/>; called under the queue's lock.</summary>
        public ValueTask Wait()
        {
            _core.Reset();
            _waiting = true;
            return new ValueTask(this, _core.Version);
        }

        /// <summary>Ends the current wait, if the reader is waiting; called under the queue's lock.</summary>
        public void Set()
        {
            if (_waiting)
            {
                _waiting = false;
                _core.SetResult(true);
            }
        }

        public void GetResult(short token) => _core.GetResult(token);

        public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

        public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
            _core.OnCompleted(continuation, state, token, flags);
    }
}
