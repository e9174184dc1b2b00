using System.Net.Sockets;
using System.Text;
using Newtonsoft.Json.Linq;

namespace Domora.Relay.Tests;

/// <summary>A device speaking the relay protocol over a real TCP connection, as the module's link client does.</summary>
public sealed class FakeDevice : IDisposable
{
    private readonly TcpClient _tcp = new();
    private NetworkStream _stream = null!;
    private readonly List<byte> _pending = [];
    private readonly byte[] _buffer = new byte[4096];

    /// <summary>Connects to the relay's device port on loopback.</summary>
    public static async Task<FakeDevice> ConnectAsync(int port)
    {
        var device = new FakeDevice();
        await device._tcp.ConnectAsync("127.0.0.1", port);
        device._stream = device._tcp.GetStream();
        return device;
    }

    /// <summary>Sends the register frame and returns the relay's answer.</summary>
    public async Task<JObject> RegisterAsync(string code)
    {
        await SendAsync("{\"type\":\"register\",\"code\":\"" + code + "\"}\n");
        return JObject.Parse(await ReadLineAsync());
    }

    /// <summary>Sends a "unity_message" in the client's indented, multi-line form.</summary>
    public Task MirrorAsync(JObject data, string lineBreak = "\n") =>
        SendAsync(new JObject { ["type"] = "unity_message", ["data"] = data }.ToString().Replace("\r\n", "\n").Replace("\n", lineBreak) + "\n");

    /// <summary>Writes text as UTF-8.</summary>
    public Task SendAsync(string text) => SendAsync(Encoding.UTF8.GetBytes(text));

    /// <summary>Writes raw bytes.</summary>
    public async Task SendAsync(byte[] bytes)
    {
        await _stream.WriteAsync(bytes);
        await _stream.FlushAsync();
    }

    /// <summary>Reads one line from the relay, waiting at most 5 s.</summary>
    public async Task<string> ReadLineAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        while (true)
        {
            var end = _pending.IndexOf((byte)'\n');
            if (end >= 0)
            {
                var line = Encoding.UTF8.GetString(_pending.GetRange(0, end).ToArray());
                _pending.RemoveRange(0, end + 1);
                return line;
            }

            var read = await _stream.ReadAsync(_buffer, timeout.Token);
            if (read == 0)
            {
                throw new IOException("the relay closed the connection");
            }

            _pending.AddRange(_buffer.AsSpan(0, read).ToArray());
        }
    }

    /// <summary>True when the relay has sent nothing within <paramref name="wait"/>.</summary>
    public async Task<bool> StaysSilentAsync(TimeSpan wait)
    {
        if (_pending.Count > 0)
        {
            return false;
        }

        using var timeout = new CancellationTokenSource(wait);
        try
        {
            var read = await _stream.ReadAsync(_buffer, timeout.Token);
            _pending.AddRange(_buffer.AsSpan(0, read).ToArray());
            return false;
        }
        catch (OperationCanceledException)
        {
            return true;
        }
    }

    /// <inheritdoc/>
    public void Dispose() => _tcp.Dispose();
}
