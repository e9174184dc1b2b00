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
    private TaskCompletionSource? _messageAdded;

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
                    Wake(ref _messageAdded);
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
    /// Moves every queued message into <paramref name="batch"/>, waiting while there is none; false once the queue is
    /// closed. The messages keep counting against the capacity until <see cref="Sent"/> says they are out.
    /// </summary>
    public async ValueTask<bool> TakeAsync(List<T> batch, CancellationToken cancel)
    {
        while (true)
        {
            Task added;
            lock (_lock)
            {
                if (_closed)
                {
                    return false;
                }

                if (_messages.Count > 0)
                {
                    while (_messages.TryDequeue(out var message))
                    {
                        batch.Add(message);
                    }

                    return true;
                }

                _messageAdded ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                added = _messageAdded.Task;
            }

            await added.WaitAsync(cancel);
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
        Wake(ref _messageAdded);
    }

    private static void Wake(ref TaskCompletionSource? waiting)
    {
        waiting?.TrySetResult();
        waiting = null;
    }
}
