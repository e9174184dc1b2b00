using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace Domora.Relay;

/// <summary>
/// One browser tool connection. Messages to it go through a queue with a single sender, because a WebSocket allows
/// one send at a time and device readers must never wait on a slow page.
/// </summary>
internal sealed class BrowserSession(string name, WebSocket socket)
{
    private readonly Channel<string> _outbox = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });

    /// <summary>How the log names this connection.</summary>
    public string Name { get; } = name;

    /// <summary>The device code this page is paired with, or null.</summary>
    public string? Code { get; set; }

    /// <summary>Queues one text message; after the page has gone it is dropped.</summary>
    public void Send(string message) => _outbox.Writer.TryWrite(message);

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
