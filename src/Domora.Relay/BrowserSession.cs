using System.Buffers;
using System.Net.WebSockets;
using System.Text;

namespace Domora.Relay;

/// <summary>
/// One browser tool connection. Messages to it go through a queue bounded in bytes with a single sender, because a
/// WebSocket allows one send at a time. When a page falls behind, the queue fills and the device's reader waits, so
/// nothing is dropped and TCP holds the device back; a page that reads nothing for the stall limit is disconnected
/// with one log line, and what was queued for it is let go. Messages that queued up while the page was being written
/// to go out together as one JSON array, so a burst costs one WebSocket message per batch rather than per call.
/// </summary>
internal sealed class BrowserSession
{
    // A batch message grows to about this size; a single larger message goes alone.
    private const int BatchBytes = 256 * 1024;

    private readonly WebSocket _socket;
    private readonly OutboundQueue<PageMessage> _outbox;
    private ArrayBufferWriter<byte> _text = new(BatchBytes);

    public BrowserSession(string name, WebSocket socket, RelayOptions options, RelayLog log, Action<long> giveUp)
    {
        Name = name;
        _socket = socket;
        _outbox = new OutboundQueue<PageMessage>(options.QueueBytes, options.StallTimeout, held =>
        {
            log.Write($"browser {name} stopped reading: {held} bytes waited {options.StallTimeout.TotalSeconds:0.###} s; disconnected it");
            giveUp(held);
        });
    }

    /// <summary>How the log names this connection.</summary>
    public string Name { get; }

    /// <summary>The device code this page is paired with, or null.</summary>
    public string? Code { get; set; }

    /// <summary>Queues one text message; false when the page has gone or was given up on.</summary>
    public ValueTask<bool> SendAsync(string message) => SendAsync(new PageMessage(Encoding.UTF8.GetBytes(message)));

    /// <summary>Queues one message, waiting while the queue is full; false when the page has gone or was given up on.</summary>
    public ValueTask<bool> SendAsync(PageMessage message) => _outbox.EnqueueAsync(message);

    /// <summary>Queues one text message at once, past the byte bound; only for the few bounded messages of a pairing.</summary>
    public void SendNow(string message) => SendNow(new PageMessage(Encoding.UTF8.GetBytes(message)));

    /// <summary>Queues one message at once, past the byte bound; only for the few bounded messages of a pairing.</summary>
    public void SendNow(PageMessage message) => _outbox.EnqueueNow(message);

    /// <summary>Sends queued messages until the connection ends.</summary>
    public async Task PumpAsync(CancellationToken cancel)
    {
        var batch = new List<PageMessage>();
        try
        {
            while (_outbox.TryTake(batch, out var ready))
            {
                if (batch.Count == 0)
                {
                    await ready;
                    continue;
                }

                for (var first = 0; first < batch.Count;)
                {
                    var end = first + 1;
                    long size = batch[first].ByteCount;
                    while (end < batch.Count && size + batch[end].ByteCount < BatchBytes)
                    {
                        size += batch[end++].ByteCount;
                    }

                    Compose(batch, first, end);
                    await _socket.SendAsync(_text.WrittenMemory, WebSocketMessageType.Text, true, cancel);

                    // Room is made as each message goes out, so a page that reads slowly but steadily is never taken for a stalled one.
                    _outbox.Sent(size);
                    first = end;
                }

                batch.Clear();
                if (_text.Capacity > BatchBytes)
                {
                    _text = new ArrayBufferWriter<byte>(BatchBytes);
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or IOException)
        {
            // The page went away; the receive loop reports it.
        }
    }

    /// <summary>Stops the sender and lets go of whatever was queued.</summary>
    public void Close() => _outbox.Close();

    private void Compose(List<PageMessage> batch, int first, int end)
    {
        _text.ResetWrittenCount();
        if (end - first == 1)
        {
            PageMessages.Write(_text, batch[first]);
            return;
        }

        _text.Write("["u8);
        for (var i = first; i < end; i++)
        {
            if (i > first)
            {
                _text.Write(","u8);
            }

            PageMessages.Write(_text, batch[i]);
        }

        _text.Write("]"u8);
    }
}
