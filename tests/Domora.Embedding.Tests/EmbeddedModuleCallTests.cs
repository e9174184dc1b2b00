/*
 * Drives an embedded module in a headless world and checks its host calls in both directions.
 * Calls from the module are read from its events and its stream; requests to it are sent first and
 * show up in the headless log only once a frame is stepped. xUnit makes a new instance per test,
 * so each test starts with its own runner and an unbooted module, and Dispose tears both down.
 */
using Domora.Engine.HostApp;
using Domora.Engine.Hosting;
using Domora.Module.HostCalls;
using Newtonsoft.Json.Linq;

namespace Domora.Embedding.Tests;

public sealed class EmbeddedModuleCallTests : IDisposable
{
    private readonly HeadlessFrameRunner _headless = new();
    private readonly EmbeddedModule _module;

    public EmbeddedModuleCallTests() => _module = new EmbeddedModule(_headless.World);

    [Fact]
    public async Task TheInitStepReachesTheEventTheStreamAndTheRawTextAndItsAnswerReachesTheWaitingCall()
    {
        var typed = new List<HostCallEvent>();
        var texts = new List<string>();
        // Attached before the frame that announces "init", because an event does not repeat what
        // was raised earlier.
        _module.CallSent += typed.Add;
        _module.TextSent += texts.Add;
        var stream = _module.ReadCallsAsync().GetAsyncEnumerator();

        _module.Boot();
        _headless.Step(); // the bootstrap starts, and announces "init", in the first frame

        var init = Assert.IsType<LifeCycleChangedEvent>(Assert.Single(typed));
        Assert.Equal("init", init.Status);
        Assert.Contains("\"methodName\":\"LifeCycleChanged\"", Assert.Single(texts), StringComparison.Ordinal);
        // The stream is first advanced after the call was sent, so this also shows that the call
        // waited for its reader.
        Assert.True(await stream.MoveNextAsync());
        Assert.Equal(init, stream.Current);

        // Answered from another thread: queued, and handed to the bridge by the next frame.
        await Task.Run(() => _module.Answer(init, "ok"));
        Assert.DoesNotContain(_headless.Log!.Messages, m => m.Contains("OnNativeResult", StringComparison.Ordinal));
        _headless.Step();
        Assert.Contains(_headless.Log!.Messages, m => m.StartsWith("Unity received [OnNativeResult] from Native", StringComparison.Ordinal) && m.Contains(init.CallId, StringComparison.Ordinal));
    }

    [Fact]
    public void TypedAndRawRequestsArriveInTheOrderSent()
    {
        _module.Boot();
        _module.Send(new ChangeFloorRequest("f2"));
        _module.Send(new HostRequestText("ChangeFloor", new JObject { ["floorId"] = "f1" }).Json);
        _headless.Step();

        var received = _headless.Log!.Messages.Where(m => m.StartsWith("Unity received [ChangeFloor]", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, received.Count);
        Assert.Contains("f2", received[0], StringComparison.Ordinal);
        Assert.Contains("f1", received[1], StringComparison.Ordinal);
    }

    [Fact]
    public void CallsSentFromManyThreadsAtOnceAllArriveOnceEachInTheOrderEachThreadSentThem()
    {
        const int Threads = 4;
        const int PerThread = 200;
        _module.Boot();
        Parallel.For(0, Threads, t =>
        {
            for (var i = 0; i < PerThread; i++)
            {
                _module.Send(new ChangeFloorRequest($"t{t}-{i}"));
            }
        });
        // Parallel.For returns only when every loop has ended, so all 4 × 200 = 800 requests are
        // sent before the first of these frames.
        _headless.Step(2);

        var received = _headless.Log!.Messages
            .Where(m => m.StartsWith("Unity received [ChangeFloor]", StringComparison.Ordinal))
            .Select(m => Newtonsoft.Json.Linq.JObject.Parse(m[m.IndexOf('{', StringComparison.Ordinal)..])["floorId"]!.ToString())
            .ToList();
        Assert.Equal(Threads * PerThread, received.Count);
        for (var t = 0; t < Threads; t++)
        {
            // Order is checked per thread, not between threads: for t = 2 the filtered list must
            // read t2-0, t2-1 and so on to t2-199. Together with the total this rules out lost and
            // repeated requests.
            var prefix = $"t{t}-";
            Assert.Equal(Enumerable.Range(0, PerThread).Select(i => prefix + i), received.Where(id => id.StartsWith(prefix, StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void ShutdownRunsTheQuitStepsAndUninstallsTheChannelOnce()
    {
        _module.Boot();
        Assert.NotNull(HostChannel.Installed);

        _module.Shutdown();
        // The second call must neither throw nor change the outcome checked below.
        _module.Shutdown();

        Assert.Null(HostChannel.Installed);
        Assert.Empty(_headless.World.Scenes.Loaded.SelectMany(s => s.RootObjects));
    }

    [Fact]
    public async Task DisposingEndsTheStreamsAndAStreamOpenedAfterwardsIsEmpty()
    {
        var open = _module.ReadCallsAsync().GetAsyncEnumerator();
        // The first read is requested before Dispose and must complete with false. The ten-second
        // limits turn a stream that never ends into a failure instead of a hang.
        var waiting = open.MoveNextAsync().AsTask();

        _module.Dispose();

        Assert.False(await waiting.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.False(await _module.ReadCallsAsync().GetAsyncEnumerator().MoveNextAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(10)));
    }

    /// <summary>
    /// The module goes before the world it was built on, and the world before its runner. Some
    /// tests have already shut down or disposed the module, so this must work a second time.
    /// </summary>
    public void Dispose()
    {
        _module.Dispose();
        _headless.World.UnloadModule();
        _headless.Dispose();
    }

    /// <summary>A call request written by hand, as a host that holds JSON text would send it.</summary>
    private sealed record HostRequestText(string Method, JObject Parameter)
    {
        /// <summary>
        /// The parameter is a string holding compact JSON, not a nested object:
        /// "parameter":"{\"floorId\":\"f1\"}".
        /// </summary>
        public string Json => new JObject { ["callId"] = "raw-1", ["methodName"] = Method, ["parameter"] = Parameter.ToString(Newtonsoft.Json.Formatting.None) }.ToString();
    }
}
