using System.Net.WebSockets;
using System.Text;
using Newtonsoft.Json.Linq;

namespace Domora.Relay.Tests;

/// <summary>Stands in for the browser tool: a WebSocket with the relay page's Origin and the pairing token.</summary>
public sealed class PageClient : IDisposable
{
    private readonly ClientWebSocket _socket = new();
    private readonly Queue<JObject> _batched = new();

    /// <summary>Connects as the relay's own page would.</summary>
    public static Task<PageClient> ConnectAsync(Domora.Relay.RelayServer server, string? origin = null, string? token = null) =>
        ConnectAsync(server.WebPort, token ?? server.Token, origin);

    /// <summary>Connects to a relay's tool port on loopback with its token.</summary>
    public static async Task<PageClient> ConnectAsync(int webPort, string token, string? origin = null)
    {
        var page = new PageClient();
        page._socket.Options.SetRequestHeader("Origin", origin ?? $"http://127.0.0.1:{webPort}");
        await page._socket.ConnectAsync(new Uri($"ws://127.0.0.1:{webPort}/ws?token={token}"), CancellationToken.None);
        return page;
    }

    /// <summary>Pairs with a code and returns the "paired" answer.</summary>
    public async Task<JObject> PairAsync(string code)
    {
        await SendAsync(new JObject { ["type"] = "pair", ["code"] = code }.ToString());
        return await ReceiveAsync("paired");
    }

    /// <summary>Sends one text message.</summary>
    public Task SendAsync(string text) =>
        _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>Receives messages until one of <paramref name="type"/> arrives, waiting at most 5 s.</summary>
    public async Task<JObject> ReceiveAsync(string type)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        while (true)
        {
            var message = await ReceiveAnyAsync(timeout.Token);
            if ((string?)message["type"] == type)
            {
                return message;
            }
        }
    }

    /// <summary>Receives the next message of any type; a batch the relay sent as one array is handed out one by one.</summary>
    public async Task<JObject> ReceiveAnyAsync(CancellationToken cancel)
    {
        if (_batched.TryDequeue(out var queued))
        {
            return queued;
        }

        var received = JToken.Parse(Encoding.UTF8.GetString(await ReceiveTextAsync(cancel)));
        if (received is not JArray batch)
        {
            return (JObject)received;
        }

        foreach (var message in batch)
        {
            _batched.Enqueue((JObject)message);
        }

        return _batched.Dequeue();
    }

    /// <summary>Receives the bytes of the next WebSocket message.</summary>
    public async Task<byte[]> ReceiveTextAsync(CancellationToken cancel)
    {
        var buffer = new byte[64 * 1024];
        var text = new MemoryStream();
        while (true)
        {
            var part = await _socket.ReceiveAsync(buffer, cancel);
            if (part.MessageType == WebSocketMessageType.Close)
            {
                throw new IOException("the relay closed the WebSocket");
            }

            text.Write(buffer, 0, part.Count);
            if (part.EndOfMessage)
            {
                return text.ToArray();
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose() => _socket.Dispose();
}
