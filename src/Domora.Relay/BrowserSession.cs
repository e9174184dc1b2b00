using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace Domora.Relay;

/// <summary>
/// One browser tool connection. Messages to it go through a bounded queue with a single sender, because a WebSocket
/// allows one send at a time. When a page falls behind, the queue fills and the device's reader waits: nothing is
/// dropped, and TCP holds the device back.
/// </summary>
internal sealed class BrowserSession(string name, WebSocket socket)
{
    private const int OutboxCapacity = 4096;

    private readonly Channel<string> _outbox = Channel.CreateBounded<string>(
        new BoundedChannelOptions(OutboxCapacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });

    /// <summary>How the log names this connection.</summary>
    public string Name { get; } = name;

    /// <summary>The device code this page is paired with, or null.</summary>
    public string? Code { get; set; }

    /// <summary>Queues one text message, waiting while the queue is full; after the page has gone it goes nowhere.</summary>
    public async ValueTask SendAsync(string message)
    {
        try
        {
            await _outbox.Writer.WriteAsync(message);
        }
        catch (ChannelClosedException)
        {
            // The page closed while the message waited.
        }
    }

    /// <summary>Sends queued messages until the connection ends.</summary>
    public async Task PumpAsync(CancellationToken cancel)
    {
        try
        {
            await foreach (var message in _outbox.Reader.ReadAllAsync(cancel))
            {
                await socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, cancel);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException)
        {
            // The page went away; the receive loop reports it.
        }
    }

    /// <summary>Stops the sender; nothing more is queued.</summary>
    public void Close() => _outbox.Writer.TryComplete();
}
