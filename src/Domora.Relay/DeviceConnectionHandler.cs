using System.Text;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Hosting;
using Newtonsoft.Json.Linq;

namespace Domora.Relay;

/// <summary>
/// Serves one device's TCP connection: frames in, "registered" and "browser_message" frames out. A refused frame is
/// logged and skipped; the connection stays up. A quiet device is kept as long as its connection lives. At most
/// <see cref="RelayOptions.MaxDevices"/> connections are served; a frame that has not ended within
/// <see cref="RelayOptions.FrameTimeout"/> is dropped with its bytes.
/// </summary>
internal sealed class DeviceConnectionHandler(
    PairingHub hub, RelayOptions options, RelayLog log, MemoryGiveBack memory, IHostApplicationLifetime lifetime) : ConnectionHandler
{
    private readonly RateLimitedLine _refusedLine = new(log, TimeSpan.FromSeconds(1));
    private int _connections;

    /// <inheritdoc/>
    public override async Task OnConnectedAsync(ConnectionContext connection)
    {
        try
        {
            if (Interlocked.Increment(ref _connections) > options.MaxDevices)
            {
                _refusedLine.Write($"refused a device connection from {connection.RemoteEndPoint}: {options.MaxDevices} devices are connected (--max-devices)");
                return;
            }

            await ServeAsync(connection);
        }
        finally
        {
            Interlocked.Decrement(ref _connections);
        }
    }

    private async Task ServeAsync(ConnectionContext connection)
    {
        SocketKeepAlive.Enable(connection);
        var device = new DeviceSession($"{connection.RemoteEndPoint} ({connection.ConnectionId})", connection.Transport.Output, options, log, held =>
        {
            memory.Released(held);
            connection.Abort();
        });
        log.Write($"device {device.Name} connected");
        var writer = device.PumpAsync();
        var splitter = new DeviceFrameSplitter();
        var input = connection.Transport.Input;
        using var frameClock = new Timer(_ => input.CancelPendingRead());

        // Kestrel cannot close a raw TCP connection gracefully; a stopping relay closes it rather than wait out the shutdown timeout.
        using var stopping = lifetime.ApplicationStopping.Register(connection.Abort);
        try
        {
            while (true)
            {
                frameClock.Change(splitter.HasUnfinishedFrame ? Remaining(splitter) : Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
                var read = await input.ReadAsync(connection.ConnectionClosed);
                if (splitter.HasUnfinishedFrame && Remaining(splitter) == TimeSpan.Zero)
                {
                    log.Write($"dropped an unfinished frame from device {device.Name}: it did not end within {options.FrameTimeout.TotalSeconds:0.###} s");
                    memory.Released(splitter.BufferBytes);
                    splitter.Abandon();
                }

                foreach (var segment in read.Buffer)
                {
                    var rest = segment;
                    while (!rest.IsEmpty)
                    {
                        var complete = splitter.TryFeed(rest.Span, out var used, out var frame);
                        rest = rest[used..];
                        if (complete)
                        {
                            await HandleAsync(device, frame);
                        }
                    }
                }

                input.AdvanceTo(read.Buffer.End);
                if (read.IsCompleted)
                {
                    break;
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ConnectionResetException or IOException or ConnectionAbortedException)
        {
            // The device went away without closing; the log line below says so.
        }
        finally
        {
            memory.Released(splitter.BufferBytes);
            device.Close();
            await writer;
            await hub.RemoveAsync(device);
            log.Write($"device {device.Name} disconnected" + (device.Code is { } code ? $" (code {Echo.Cut(code)})" : ""));
        }
    }

    private TimeSpan Remaining(DeviceFrameSplitter splitter)
    {
        var left = options.FrameTimeout - splitter.UnfinishedFor;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    private async Task HandleAsync(DeviceSession device, DeviceFrame frame)
    {
        CheckedFrame found = default;
        var refusal = frame.Refusal ?? DeviceFrameCheck.Check(frame.Bytes.Span, out found);
        if (refusal is not null)
        {
            log.Write($"refused a frame from device {device.Name}: {refusal}");
            return;
        }

        switch (found.Type)
        {
            case DeviceFrameType.UnityMessage:
                await ForwardAsync(device, frame.Bytes[found.Data]);
                break;
            case DeviceFrameType.Heartbeat:
                break;
            case DeviceFrameType.Register when JsonFrames.ParseObject(Encoding.UTF8.GetString(frame.Bytes.Span)) is { } register:
                await RegisterAsync(device, register);
                break;
            case DeviceFrameType.Register:
                log.Write($"refused a frame from device {device.Name}: a register frame the JSON library cannot read");
                break;
            default:
                log.Write($"ignored a frame of unknown type from device {device.Name}: {Echo.Cut(Encoding.UTF8.GetString(frame.Bytes.Span))}");
                break;
        }
    }

    private async Task RegisterAsync(DeviceSession device, JObject message)
    {
        var code = (message["code"] as JValue)?.Value?.ToString() ?? "";
        var success = code.Length > 0 && await hub.RegisterAsync(code, device);
        if (code.Length == 0)
        {
            log.Write($"refused a register frame without a code from device {device.Name}");
        }

        var reply = new JObject { ["type"] = "registered", ["success"] = success, ["code"] = code };
        await device.SendLineAsync(JsonFrames.Compact(reply));
    }

    /// <summary>Passes the call's "data" on exactly as the device wrote it.</summary>
    private Task ForwardAsync(DeviceSession device, ReadOnlyMemory<byte> data) =>
        hub.MirrorAsync(device, PageMessages.Mirrored(device.CodeJson, JsonFrames.NowMilliseconds(), data.Span));
}
