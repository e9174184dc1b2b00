using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using Domora.Relay;
using Newtonsoft.Json.Linq;

namespace Domora.Benchmarks;

/// <summary>
/// Mirrored calls through the relay: a device writes indented "unity_message" frames, a page on the WebSocket
/// parses each message and checks that every call arrives once and in order. The baseline carries the same bytes
/// over one plain loopback TCP connection, so the ratio is the relay's own cost.
/// </summary>
[MemoryDiagnoser]
public class RelayThroughputBenchmarks
{
    private const int Calls = 2000;

    private RelayServer _relay = null!;
    private TcpClient _device = null!;
    private ClientWebSocket _page = null!;
    private byte[] _frames = null!;
    private TcpListener _plainListener = null!;
    private TcpClient _plainWriter = null!;
    private Socket _plainReader = null!;
    private readonly byte[] _receive = new byte[64 * 1024];

    [GlobalSetup]
    public async Task SetUp()
    {
        _frames = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, Calls).Select(Frame)));
        _relay = await RelayServer.StartAsync(new RelayOptions { DevicePort = 0, WebPort = 0 }, _ => { });
        _device = new TcpClient();
        await _device.ConnectAsync(IPAddress.Loopback, _relay.DevicePort);
        await _device.GetStream().WriteAsync(Encoding.UTF8.GetBytes("{\"type\":\"register\",\"code\":\"bench\"}\n"));
        await _device.GetStream().ReadExactlyAsync(new byte[1]); // the "registered" answer has begun
        _page = new ClientWebSocket();
        _page.Options.SetRequestHeader("Origin", $"http://127.0.0.1:{_relay.WebPort}");
        await _page.ConnectAsync(new Uri($"ws://127.0.0.1:{_relay.WebPort}/ws?token={_relay.Token}"), CancellationToken.None);
        await _page.SendAsync(Encoding.UTF8.GetBytes("{\"type\":\"pair\",\"code\":\"bench\"}"), WebSocketMessageType.Text, true, CancellationToken.None);
        await ReceiveMessageAsync(); // "paired"

        _plainListener = new TcpListener(IPAddress.Loopback, 0);
        _plainListener.Start();
        _plainWriter = new TcpClient();
        var accept = _plainListener.AcceptSocketAsync();
        await _plainWriter.ConnectAsync(IPAddress.Loopback, ((IPEndPoint)_plainListener.LocalEndpoint).Port);
        _plainReader = await accept;
    }

    [GlobalCleanup]
    public async Task CleanUp()
    {
        _page.Dispose();
        _device.Dispose();
        _plainWriter.Dispose();
        _plainReader.Dispose();
        _plainListener.Stop();
        await _relay.DisposeAsync();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public async Task PlainLoopbackTcp()
    {
        var writing = _plainWriter.GetStream().WriteAsync(_frames).AsTask();
        var received = 0;
        while (received < _frames.Length)
        {
            received += await _plainReader.ReceiveAsync(_receive, SocketFlags.None);
        }

        await writing;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public async Task DeviceThroughRelayToPage()
    {
        var writing = _device.GetStream().WriteAsync(_frames).AsTask();
        for (var expected = 0; expected < Calls; expected++)
        {
            var message = JObject.Parse(await ReceiveMessageAsync());
            var sequence = (int?)message["data"]?["parameter"]?["sequence"];
            if (sequence != expected)
            {
                throw new InvalidOperationException($"call {expected} expected, {sequence?.ToString() ?? "something else"} arrived: lost or reordered");
            }
        }

        await writing;
    }

    private static string Frame(int sequence)
    {
        var data = new JObject
        {
            ["callId"] = Guid.NewGuid().ToString(),
            ["methodName"] = "ShowLoading",
            ["parameter"] = new JObject { ["text"] = "正在加载程序", ["progress"] = 30, ["sequence"] = sequence },
        };
        return new JObject { ["type"] = "unity_message", ["data"] = data }.ToString().Replace("\r\n", "\n") + "\n";
    }

    private async Task<string> ReceiveMessageAsync()
    {
        var length = 0;
        while (true)
        {
            var part = await _page.ReceiveAsync(_receive.AsMemory(length), CancellationToken.None);
            length += part.Count;
            if (part.EndOfMessage)
            {
                return Encoding.UTF8.GetString(_receive, 0, length);
            }
        }
    }
}
