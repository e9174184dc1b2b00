using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using BenchmarkDotNet.Attributes;

namespace Domora.Benchmarks;

/// <summary>
/// Mirrored calls from a device through a relay running as its own process to a WebSocket page, for this build's relay
/// and, when DOMORA_RELAY_BASELINE names another build's Domora.Relay.dll, for that one in the same run: same frames,
/// same client, each call checked to arrive once and in order. The relay processes' own allocations are not counted
/// here; <see cref="RelayThroughputBenchmarks"/> runs the relay in process for that.
/// </summary>
[MinColumn, MedianColumn, MaxColumn]
public class RelayProcessThroughputBenchmarks
{
    private const int Calls = 10_000;
    private const string Token = "bench0relay0process0token";

    private Process _relay = null!;
    private TcpClient _device = null!;
    private ClientWebSocket _page = null!;
    private byte[] _frames = null!;
    private int _firstSequence;
    private int _nextSequence;
    private readonly byte[] _receive = new byte[2 << 20]; // a whole batch message of the relay
    private readonly SequenceCheck _sequences = new();

    /// <summary>"this build", and "baseline" when DOMORA_RELAY_BASELINE is set.</summary>
    public static IEnumerable<string> Relays() =>
        Environment.GetEnvironmentVariable("DOMORA_RELAY_BASELINE") is { Length: > 0 } ? ["baseline", "this build"] : ["this build"];

    [ParamsSource(nameof(Relays))]
    public string Relay { get; set; } = "this build";

    [GlobalSetup]
    public async Task SetUp()
    {
        var dll = Relay == "baseline"
            ? Environment.GetEnvironmentVariable("DOMORA_RELAY_BASELINE")!
            : Path.Combine(AppContext.BaseDirectory, "Domora.Relay.dll");
        int devicePort = FreePort(), webPort = FreePort();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { dll, "--device-port", $"{devicePort}", "--web-port", $"{webPort}", "--token", Token })
        {
            info.ArgumentList.Add(arg);
        }

        _relay = Process.Start(info)!;
        while (await _relay.StandardOutput.ReadLineAsync() is { } line && !line.Contains("browser tool:", StringComparison.Ordinal))
        {
        }

        _ = _relay.StandardOutput.ReadToEndAsync(); // keep its pipe drained
        _device = new TcpClient();
        await _device.ConnectAsync(IPAddress.Loopback, devicePort);
        await _device.GetStream().WriteAsync(Encoding.UTF8.GetBytes("{\"type\":\"register\",\"code\":\"bench\"}\n"));
        await _device.GetStream().ReadExactlyAsync(new byte[1]); // the "registered" answer has begun
        _page = new ClientWebSocket();
        _page.Options.SetRequestHeader("Origin", $"http://127.0.0.1:{webPort}");
        await _page.ConnectAsync(new Uri($"ws://127.0.0.1:{webPort}/ws?token={Token}"), CancellationToken.None);
        await _page.SendAsync(Encoding.UTF8.GetBytes("{\"type\":\"pair\",\"code\":\"bench\"}"), WebSocketMessageType.Text, true, CancellationToken.None);
        await RelayCallPump.ReceiveMessageAsync(_page, _receive); // "paired"
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _page.Dispose();
        _device.Dispose();
        _relay.Kill();
        _relay.WaitForExit();
        _relay.Dispose();
    }

    [IterationSetup]
    public void NextFrames()
    {
        _firstSequence = _nextSequence;
        _frames = RelayThroughputBenchmarks.Frames(_firstSequence, Calls);
        _nextSequence += Calls;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public Task DeviceThroughRelayProcessToSocket() =>
        RelayCallPump.DeliverAsync(_device, _frames, _page, _receive, _sequences, _firstSequence, Calls);

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
