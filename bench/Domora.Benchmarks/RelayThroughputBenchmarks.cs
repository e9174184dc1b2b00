/*
 * Measures what a relay adds to the cost of carrying batches of 10,000 framed calls over loopback.
 * Setup starts the relay in this process, registers a device and pairs a page under the same code,
 * and also opens a plain TCP pair for the baseline. Before each iteration a fresh batch is encoded
 * outside the timed part, continuing one running sequence. The three benchmarks send that batch by
 * plain TCP, through the relay to a socket client, or through the relay to a browser page, and the
 * relay paths check the sequence.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using Domora.Relay;
using Microsoft.Playwright;
using Newtonsoft.Json.Linq;

namespace Domora.Benchmarks;

/// <summary>
/// Mirrored calls through the relay: a device writes indented "unity_message" frames with a running sequence number;
/// on the far side a WebSocket client, or the real browser tool in chromium, checks that every call arrives once and
/// in order (the benchmark fails otherwise). The baseline carries the same bytes over one plain loopback TCP
/// connection, so the ratios are the relay's and the page's own cost.
/// </summary>
[MinColumn, MedianColumn, MaxColumn]
[MemoryDiagnoser]
public class RelayThroughputBenchmarks
{
    private const int Calls = 10_000;

    private RelayServer _relay = null!;
    private TcpClient _device = null!;
    private ClientWebSocket _socketPage = null!;
    private TcpListener _plainListener = null!;
    private TcpClient _plainWriter = null!;
    private Socket _plainReader = null!;
    /// <summary>
    /// These three stay null unless the tool page benchmark is the target, so cleanup tests them
    /// first.
    /// </summary>
    private IPlaywright? _playwright;
    private IBrowser? _browser;
    private IPage? _toolPage;
    private byte[] _frames = null!;
    private int _firstSequence;
    private int _nextSequence;
    private readonly byte[] _receive = new byte[2 << 20]; // a whole batch message of the relay
    private readonly SequenceCheck _sequences = new();

    [GlobalSetup(Targets = [nameof(PlainLoopbackTcp), nameof(DeviceThroughRelayToSocket)])]
    public async Task SetUp()
    {
        // Port 0 lets the system choose free ports, which are read back from the relay below.
        _relay = await RelayServer.StartAsync(new RelayOptions { DevicePort = 0, WebPort = 0 }, _ => { });
        _device = new TcpClient();
        await _device.ConnectAsync(IPAddress.Loopback, _relay.DevicePort);
        await _device.GetStream().WriteAsync(Encoding.UTF8.GetBytes("{\"type\":\"register\",\"code\":\"bench\"}\n"));
        // Waiting for the first byte of the answer ensures the code is registered before the page
        // asks to pair with it.
        await _device.GetStream().ReadExactlyAsync(new byte[1]); // the "registered" answer has begun
        _socketPage = new ClientWebSocket();
        _socketPage.Options.SetRequestHeader("Origin", $"http://127.0.0.1:{_relay.WebPort}");
        await _socketPage.ConnectAsync(new Uri($"ws://127.0.0.1:{_relay.WebPort}/ws?token={_relay.Token}"), CancellationToken.None);
        await _socketPage.SendAsync(Encoding.UTF8.GetBytes("{\"type\":\"pair\",\"code\":\"bench\"}"), WebSocketMessageType.Text, true, CancellationToken.None);
        // The pairing answer is consumed here so that the first measured read starts with calls.
        await RelayCallPump.ReceiveMessageAsync(_socketPage, _receive); // "paired"

        _plainListener = new TcpListener(IPAddress.Loopback, 0);
        _plainListener.Start();
        _plainWriter = new TcpClient();
        // The accept is started but not awaited until the writer has connected, since it cannot
        // complete before then.
        var accept = _plainListener.AcceptSocketAsync();
        await _plainWriter.ConnectAsync(IPAddress.Loopback, ((IPEndPoint)_plainListener.LocalEndpoint).Port);
        _plainReader = await accept;
    }

    [GlobalSetup(Target = nameof(DeviceThroughRelayToToolPage))]
    public async Task SetUpWithToolPage()
    {
        // The common setup runs here too, so cleanup can dispose the plain TCP pair and the socket
        // client whichever benchmark ran.
        await SetUp();
        _socketPage.Dispose(); // only the tool page is paired in this run
        var chromium = Environment.GetEnvironmentVariable("PATH")!.Split(':').Select(d => Path.Combine(d, "chromium")).FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("this benchmark needs Debian's chromium on PATH (apt-get install -y chromium)");
        _playwright = await Playwright.CreateAsync();
        List<string> args = ["--disable-gpu", "--disable-background-networking", "--disable-component-update", "--disable-sync", "--no-first-run"];
        if (Environment.UserName == "root")
        {
            // Chromium refuses to start as root while its sandbox is on.
            args.Add("--no-sandbox");
        }

        _browser = await _playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = chromium, Headless = true, Args = args });
        _toolPage = await _browser.NewPageAsync();
        await _toolPage.GotoAsync(_relay.ToolAddress);
        await _toolPage.FillAsync("#code", "bench");
        await _toolPage.ClickAsync("#pair");
        // Clicking only begins the pairing, so setup waits until the page shows the device online;
        // calls sent earlier could be missed.
        await _toolPage.WaitForFunctionAsync("() => document.getElementById('device-status').textContent === 'bench: online'");
    }

    [GlobalCleanup]
    public async Task CleanUp()
    {
        if (_browser is not null)
        {
            await _browser.CloseAsync();
        }

        _playwright?.Dispose();
        _socketPage.Dispose();
        _device.Dispose();
        _plainWriter.Dispose();
        _plainReader.Dispose();
        _plainListener.Stop();
        await _relay.DisposeAsync();
    }

    /// <summary>Each iteration carries on the sequence where the last one ended, so order checks span the run.</summary>
    [IterationSetup]
    public void NextFrames()
    {
        // The first batch holds 0 to 9,999 and the second starts at 10,000. Each batch must be
        // sent just once, or its numbers would repeat and the order checks would fail.
        _firstSequence = _nextSequence;
        _frames = Frames(_firstSequence, Calls);
        _nextSequence += Calls;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public async Task PlainLoopbackTcp()
    {
        // The write runs alongside the reads. Awaiting it first could hang, because a batch larger
        // than the socket buffers cannot finish until someone reads.
        var writing = _plainWriter.GetStream().WriteAsync(_frames).AsTask();
        var received = 0;
        // TCP keeps no message boundaries, so completion is judged by byte count alone, and each
        // read overwrites the last in the buffer.
        while (received < _frames.Length)
        {
            received += await _plainReader.ReceiveAsync(_receive, SocketFlags.None);
        }

        await writing;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public Task DeviceThroughRelayToSocket() =>
        RelayCallPump.DeliverAsync(_device, _frames, _socketPage, _receive, _sequences, _firstSequence, Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public async Task DeviceThroughRelayToToolPage()
    {
        // This write can be awaited at once because the relay, not this method, reads the other
        // end.
        await _device.GetStream().WriteAsync(_frames);
        var last = _firstSequence + Calls - 1;
        // The wait also ends on the first out-of-order call, so a reordering is reported straight
        // away instead of running into the 60-second timeout.
        await _toolPage!.WaitForFunctionAsync(
            $"() => window.relayStats.lastSequence === {last} || window.relayStats.outOfOrder > 0", null, new() { PollingInterval = 5, Timeout = 60_000 });
        var stats = JObject.Parse(await _toolPage.EvaluateAsync<string>("() => JSON.stringify(window.relayStats)"));
        // The page's count runs on across batches and the sequence starts at 0, so after the
        // second batch the last number is 19,999 and the count must be 20,000.
        if ((int)stats["outOfOrder"]! > 0 || (int)stats["mirrored"]! != last + 1)
        {
            throw new InvalidOperationException("the tool page lost or reordered calls: " + stats);
        }
    }

    private static string Frame(int sequence)
    {
        var data = new JObject
        {
            ["callId"] = Guid.NewGuid().ToString(),
            ["methodName"] = "ShowLoading",
            ["parameter"] = new JObject { ["text"] = "正在加载程序", ["progress"] = 30, ["sequence"] = sequence },
        };
        // The indented JSON contains line breaks of its own, and these are normalised so a frame
        // has the same line endings on every platform. The final newline closes the frame.
        return new JObject { ["type"] = "unity_message", ["data"] = data }.ToString().Replace("\r\n", "\n") + "\n";
    }

    /// <summary>The same frames as the benchmarks send, for the relay-process comparison.</summary>
    internal static byte[] Frames(int first, int count) =>
        Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(first, count).Select(Frame)));
}
