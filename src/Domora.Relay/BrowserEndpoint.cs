using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Newtonsoft.Json.Linq;

namespace Domora.Relay;

/// <summary>
/// The browser tool's WebSocket. The page sends {"type":"pair","code":…} and {"type":"send","data":call record};
/// the relay answers "paired" (then "backlog" and the calls kept from before pairing), "sent" or "error", and pushes
/// "unity_message", "device" and "register_refused" messages for the paired code.
/// </summary>
internal sealed class BrowserEndpoint(
    PairingHub hub, OriginPolicy policy, RelayOptions options, RelayLog log, MemoryGiveBack memory, IHostApplicationLifetime lifetime)
{
    // A page that guesses tokens can try thousands of times a second; the log says so once a second.
    private readonly RateLimitedLine _refusedLine = new(log, TimeSpan.FromSeconds(1));

    /// <summary>Largest message a page may send, in bytes.</summary>
    public const int MaxMessageBytes = 1 << 20;

    private int _counter;

    /// <summary>Serves one WebSocket request from start to close.</summary>
    public async Task ServeAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        if (policy.Refusal(context.Request) is { } refusal)
        {
            _refusedLine.Write($"refused a browser connection from {context.Connection.RemoteIpAddress}: {refusal}");
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }

        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var browser = new BrowserSession($"page #{Interlocked.Increment(ref _counter)}", socket, options, log, held =>
        {
            memory.Released(held);
            context.Abort();
        });
        log.Write($"browser {browser.Name} connected");
        // A stopping relay ends open pages at once rather than waiting for them to close (the pages reconnect by themselves).
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, lifetime.ApplicationStopping);
        var pump = browser.PumpAsync(stop.Token);
        try
        {
            await ReceiveAsync(socket, browser, stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or IOException)
        {
            // The page closed or the relay is stopping.
        }
        finally
        {
            hub.Remove(browser);
            browser.Close();
            await stop.CancelAsync();
            await pump;
            log.Write($"browser {browser.Name} disconnected");
        }
    }

    private async Task ReceiveAsync(WebSocket socket, BrowserSession browser, CancellationToken cancel)
    {
        var chunk = new byte[16 * 1024];
        var message = new MemoryStream();
        var oversized = false;
        while (socket.State == WebSocketState.Open)
        {
            var part = await socket.ReceiveAsync(chunk, cancel);
            if (part.MessageType == WebSocketMessageType.Close)
            {
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, cancel);
                return;
            }

            if (!oversized)
            {
                message.Write(chunk, 0, part.Count);
                oversized = message.Length > MaxMessageBytes;
            }

            if (!part.EndOfMessage)
            {
                continue;
            }

            if (oversized)
            {
                await RefuseAsync(browser, "message over 1 MiB");
            }
            else
            {
                await HandleAsync(browser, Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length));
            }

            message.SetLength(0);
            oversized = false;
        }
    }

    private async Task HandleAsync(BrowserSession browser, string text)
    {
        if (JsonFrames.ParseObject(text) is not { } message)
        {
            await RefuseAsync(browser, "not a JSON object");
            return;
        }

        switch ((message["type"] as JValue)?.Value as string)
        {
            case "pair" when (message["code"] as JValue)?.Value?.ToString() is { Length: > 0 } code:
                var kept = hub.Pair(browser, code);
                log.Write($"browser {browser.Name} paired with code {Echo.Cut(code)}" + (kept > 0 ? $"; sent it the {kept} calls kept from before" : ""));
                break;
            case "send" when message["data"] is JObject call:
                await SendToDeviceAsync(browser, call);
                break;
            default:
                await RefuseAsync(browser, "expected {\"type\":\"pair\",\"code\":…} or {\"type\":\"send\",\"data\":{…}}");
                break;
        }
    }

    private async Task SendToDeviceAsync(BrowserSession browser, JObject call)
    {
        var code = browser.Code;
        var device = code is null ? null : hub.Device(code);
        if (device is null)
        {
            await browser.SendAsync(Error(code is null ? "pair with a device code first" : $"no device is registered under code {Echo.Cut(code)}"));
            return;
        }

        // Stamped before the device can see the call, so every host call it causes carries a time at or after this one.
        var time = JsonFrames.NowMilliseconds();
        if (!await device.SendLineAsync(JsonFrames.Compact(new JObject { ["type"] = "browser_message", ["data"] = call })))
        {
            await browser.SendAsync(Error($"the device under code {Echo.Cut(code!)} has gone or stopped reading; the call was not sent"));
            return;
        }

        await browser.SendAsync(JsonFrames.Compact(new JObject
        {
            ["type"] = "sent",
            ["code"] = code,
            ["time"] = time,
            ["data"] = call,
        }));
    }

    private async Task RefuseAsync(BrowserSession browser, string reason)
    {
        log.Write($"refused a message from browser {browser.Name}: {reason}");
        await browser.SendAsync(Error("refused: " + reason));
    }

    private static string Error(string text) => JsonFrames.Compact(new JObject { ["type"] = "error", ["message"] = text });
}
