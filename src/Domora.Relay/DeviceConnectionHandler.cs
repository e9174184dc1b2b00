/*
 * Reads a device's byte stream until it ends and acts on the JSON frames in it. OnConnectedAsync
 * feeds the bytes to a DeviceFrameSplitter, which keeps an unfinished frame between reads, and
 * passes completed frames in order to HandleAsync. That either registers the device in the hub
 * under its code or forwards its calls to the pages of that code. Each frame is awaited before
 * more input is read, so a slow page holds back this device.
 */
using Microsoft.AspNetCore.Connections;
using Newtonsoft.Json.Linq;

namespace Domora.Relay;

/// <summary>
/// Serves one device's TCP connection: frames in, "registered" and "browser_message" frames out. A refused frame is
/// logged and skipped; the connection stays up. A quiet device is kept as long as its connection lives.
/// </summary>
internal sealed class DeviceConnectionHandler(PairingHub hub, RelayLog log) : ConnectionHandler
{
    /// <inheritdoc/>
    public override async Task OnConnectedAsync(ConnectionContext connection)
    {
        SocketKeepAlive.Enable(connection);
        var device = new DeviceSession($"{connection.RemoteEndPoint} ({connection.ConnectionId})", connection.Transport.Output);
        log.Write($"device {device.Name} connected");
        var splitter = new DeviceFrameSplitter();
        var frames = new List<DeviceFrame>();
        var input = connection.Transport.Input;
        try
        {
            while (true)
            {
                var read = await input.ReadAsync(connection.ConnectionClosed);
                foreach (var segment in read.Buffer)
                {
                    splitter.Feed(segment.Span, frames);
                }

                // The splitter has copied what it needs, so the whole buffer can be released
                // before the frames are handled. The segments must not be touched after this call.
                input.AdvanceTo(read.Buffer.End);
                foreach (var frame in frames)
                {
                    await HandleAsync(device, frame);
                }

                frames.Clear();
                // Tested after the frames are handled, so those that came with the last read still
                // count. A tail without its line feed stays in the splitter and is dropped.
                if (read.IsCompleted || read.IsCanceled)
                {
                    break;
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ConnectionResetException or IOException)
        {
            // The device went away without closing; the log line below says so.
        }
        finally
        {
            await hub.RemoveAsync(device);
            log.Write($"device {device.Name} disconnected" + (device.Code is { } code ? $" (code {code})" : ""));
        }
    }

    private async Task HandleAsync(DeviceSession device, DeviceFrame frame)
    {
        // Text is null for a frame the splitter refused, and Refusal then holds the reason. Text
        // that parses to no object has no Refusal, so the log line uses its own wording.
        var message = frame.Text is null ? null : JsonFrames.ParseObject(frame.Text);
        if (message is null)
        {
            log.Write($"refused a frame from device {device.Name}: {frame.Refusal ?? "not a JSON object"}");
            return;
        }

        switch ((message["type"] as JValue)?.Value as string)
        {
            case "register":
                await RegisterAsync(device, message);
                break;
            case "heartbeat":
                break;
            case "unity_message":
                await ForwardAsync(device, message);
                break;
            default:
                log.Write($"ignored a frame of unknown type from device {device.Name}: {Shorten(frame.Text!)}");
                break;
        }
    }

    private async Task RegisterAsync(DeviceSession device, JObject message)
    {
        // A numeric code becomes its text; a missing or non-scalar one becomes "", which is
        // answered with success false.
        var code = (message["code"] as JValue)?.Value?.ToString() ?? "";
        var success = code.Length > 0;
        if (success)
        {
            // Awaited before the reply, so a device that reads "registered" with success true has
            // already been through the hub.
            await hub.RegisterAsync(code, device);
        }
        else
        {
            log.Write($"refused a register frame without a code from device {device.Name}");
        }

        var reply = new JObject { ["type"] = "registered", ["success"] = success, ["code"] = code };
        await device.SendLineAsync(JsonFrames.Compact(reply));
    }

    private async Task ForwardAsync(DeviceSession device, JObject message)
    {
        // A device replaced under its code keeps its connection, but its calls no longer reach the pages.
        if (!hub.IsCurrent(device))
        {
            return;
        }

        var code = device.Code!;
        var toPages = new JObject
        {
            ["type"] = "unity_message",
            ["code"] = code,
            ["time"] = JsonFrames.NowMilliseconds(),
            ["data"] = message["data"],
        };
        await hub.TellAsync(code, JsonFrames.Compact(toPages));
    }

    /// <summary>
    /// Keeps log lines short, as a frame can be up to 1 MiB: 200 characters pass unchanged, 201
    /// become the first 200 and an ellipsis.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "…";
}
