using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Domora.Engine.Core;
using Domora.Engine.Platform;
using NativeMethod;
using Newtonsoft.Json.Linq;

namespace Domora.Benchmarks;

/// <summary>
/// What the relay link adds to one outbound host call (ShowLoading) on the main thread: the link on
/// (connected and registered to a local relay that drops what it reads, so each call builds the
/// indented frame and writes it) against the link off (the client switched off, as the player's
/// --no-relay leaves it, so each call only warns).
/// </summary>
[MemoryDiagnoser]
public class RemoteLinkBenchmarks
{
    private const string Text = "正在加载程序";
    private const int Progress = 30;

    private BridgeBenchmarkWorld? _world;
    private RelaySink? _sink;
    private UnityTCPClient? _client;

    private readonly JObject _mirror = new()
    {
        ["callId"] = "6f1c2a9e-55b4-4d8e-9a3b-2c7d1e0f9a4b",
        ["methodName"] = "ShowLoading",
        ["parameter"] = new JObject { ["text"] = Text, ["progress"] = Progress },
    };

    [GlobalSetup(Targets = [nameof(LinkOff), nameof(FrameOnly)])]
    public void SetupOff()
    {
        _world = new BridgeBenchmarkWorld();
        _client = AddClient(port: 1, enabled: false);
    }

    [GlobalSetup(Target = nameof(LinkOn))]
    public void SetupOn()
    {
        _world = new BridgeBenchmarkWorld();
        _sink = new RelaySink();
        _client = AddClient(_sink.Port, enabled: true);
        var watch = Stopwatch.StartNew();
        while (!_client.IsRegistered)
        {
            if (watch.Elapsed.TotalSeconds > 10)
            {
                throw new InvalidOperationException("the link did not register with the sink");
            }

            _world.Host.Step();
            Thread.Sleep(1);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client?.Disconnect(true);
        if (_sink is not null)
        {
            // Shows that the measured calls really went out over the socket.
            Console.WriteLine($"// relay sink read {_sink.BytesDropped} bytes");
            _sink.Dispose();
        }

        _world?.Dispose();
        DeviceIdentifier.Override(null);
    }

    [Benchmark(Baseline = true)]
    public void LinkOff() => Call();

    [Benchmark]
    public void LinkOn() => Call();

    /// <summary>
    /// The link-off call plus the frame text and its bytes, without the socket write. The kept mirror
    /// already has a parent after the first frame, so the JSON library copies it each time: an upper
    /// bound of the frame's share.
    /// </summary>
    [Benchmark]
    public int FrameOnly()
    {
        Call();
        return Encoding.UTF8.GetByteCount(RelayFrames.UnityMessage(_mirror) + "\n");
    }

    // A frame's pump stands in for the frame loop: it resumes any write that had to wait.
    private void Call()
    {
        NativeMethods.ShowLoading(Text, Progress);
        _world!.Host.World.Context.Pump();
    }

    private static UnityTCPClient AddClient(int port, bool enabled)
    {
        DeviceIdentifier.Override("benchmark-device-0000");
        var go = new GameObject(nameof(UnityTCPClient));
        go.SetActive(false);
        var client = go.AddComponent<UnityTCPClient>();
        client.serverPort = port;
        client.showDebugInfo = false;
        client.Enabled = enabled;
        go.SetActive(true);
        return client;
    }
}
