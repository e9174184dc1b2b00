using System.Net.WebSockets;
using System.Text;

namespace Domora.Relay;

/// <summary>
/// One browser tool connection. Messages to it go through a queue bounded in bytes with a single sender, because a
/// WebSocket allows one send at a time. When a page falls behind, the queue fills and the device's reader waits, so
/// nothing is dropped and TCP holds the device back; a page that reads nothing for the stall limit is disconnected
/// with one log line, and what was queued for it is let go.
/// </summary>
internal sealed class BrowserSession
{
    private readonly WebSocket _socket;
    private readonly OutboundQueue _outbox;

    public BrowserSession(string name, WebSocket socket, RelayOptions options, RelayLog log, Action disconnect)
    {
        Name = name;
        _socket = socket;
        _outbox = new OutboundQueue(options.QueueBytes, options.StallTimeout, held =>
        {
            log.Write($"browser {name} stopped reading: {held} bytes waited {options.StallTimeout.TotalSeconds:0.###} s; disconnected it");
            disconnect();
        });
    }

    /// <summary>How the log names this connection.</summary>
    public string Name { get; }

    /// <summary>The device code this page is paired with, or null.</summary>
    public string? Code { get; set; }

    /// <summary>Queues one text message; false when the page has gone or was given up on.</summary>
    public ValueTask<bool> SendAsync(string message) => SendAsync(Encoding.UTF8.GetBytes(message));

    /// <summary>Queues one UTF-8 text message, waiting while the queue is full; false when the page has gone or was given up on.</summary>
    public ValueTask<bool> SendAsync(ReadOnlyMemory<byte> message) => _outbox.EnqueueAsync(message);

    /// <summary>Sends queued messages until the connection ends.</summary>
    public async Task PumpAsync(CancellationToken cancel)
    {
        var batch = new List<ReadOnlyMemory<byte>>();
        try
        {
            while (await _outbox.TakeAsync(batch, cancel))
            {
                long bytes = 0;
                foreach (var message in batch)
                {
                    await _socket.SendAsync(message, WebSocketMessageType.Text, true, cancel);
                    bytes += message.Length;
                }

                batch.Clear();
                _outbox.Sent(bytes);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or IOException)
        {
            // The page went away; the receive loop reports it.
        }
    }

    /// <summary>Stops the sender and lets go of whatever was queued.</summary>
    public void Close() => _outbox.Close();
}
