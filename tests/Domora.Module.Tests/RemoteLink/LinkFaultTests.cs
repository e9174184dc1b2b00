using System.Diagnostics;
using System.Text;
using Domora.Engine.Logging;
using Newtonsoft.Json.Linq;

namespace Domora.Module.Tests.RemoteLink;

/// <summary>
/// Runs alone, after the parallel tests: it counts the process's link reader threads, which the link
/// tests of other classes would start and end meanwhile.
/// </summary>
[Collection(ReaderThreadCountCollection.Name)]
public class LinkFaultTests
{
    /// <summary>
    /// The first row is ten times the 1048576 characters named in its log line. The byte row is not
    /// valid UTF-8, and the last is valid JSON but an array where an object is expected. Each row
    /// ends in a line feed, so the following frame starts cleanly.
    /// </summary>
    public static TheoryData<byte[], string> BadLines => new()
    {
        { Encoding.ASCII.GetBytes(new string('x', 10 * 1024 * 1024) + "\n"), "接收的消息过长，已丢弃 (超过 1048576 个字符)" },
        { [0xFF, 0xFE, 0x7B, 0xC3, 0x0A], "JsonReaderException" },
        { Encoding.UTF8.GetBytes("这不是 JSON\n"), "JsonReaderException" },
        { Encoding.UTF8.GetBytes("[1,2,3]\n"), "JsonReaderException" },
    };

    [Theory]
    [MemberData(nameof(BadLines), DisableDiscoveryEnumeration = true)] // a 10 MB row would be serialised into the test list
    public void ABadLineIsLoggedAndTheClientKeepsServing(byte[] line, string logged)
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        var (client, peer) = link.ConnectAndRegister(relay);

        peer.Send(line);
        // Lines are handled in order, so once this one reaches the bridge the bad line has been
        // dealt with.
        peer.Send("{\"type\":\"browser_message\",\"data\":{\"callId\":\"b2\",\"methodName\":\"PrintMessage\",\"parameter\":\"after\"}}\n");
        link.StepUntil(() => link.Log.Messages.Contains("Unity received message from Native: after"));

        Assert.Contains(link.Log.Messages, m => m.Contains(logged, StringComparison.Ordinal));
        Assert.True(client.IsRegistered);
        client.SendMessage(new JObject { ["still"] = "serving" });
        // Outgoing messages are indented JSON, so the first line of one is a lone brace; that is
        // enough to show sending still works.
        Assert.Equal("{", peer.NextFrame());
    }

    [Fact]
    public void ALineThatFailsToParseIsLoggedWithoutQuotingItWhole()
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        var (_, peer) = link.ConnectAndRegister(relay);
        link.Log.Clear();

        peer.Send("{\"" + new string('a', 500_000) + "\":}\n");
        link.StepUntil(() => link.Log.MessagesAt(LogLevel.Error).Any());

        var error = Assert.Single(link.Log.MessagesAt(LogLevel.Error));
        Assert.StartsWith("Newtonsoft.Json.JsonReaderException: ", error, StringComparison.Ordinal);
        Assert.True(error.Length < 16 * 1024, $"{error.Length} characters");
    }

    [Fact]
    public void AFloodOfLinesWaitsAtTheQueueBoundAndNoneIsLostOrReordered()
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        var (client, peer) = link.ConnectAndRegister(relay);
        link.Log.Clear();
        const int lines = 3000;
        var flood = new StringBuilder();
        for (var i = 0; i < lines; i++)
        {
            // Numbered types (n0, n1, n2 and so on) make a lost or swapped line visible in the
            // log.
            flood.Append("{\"type\":\"n").Append(i).Append("\"}\n");
        }

        peer.Send(flood.ToString());
        var watch = Stopwatch.StartNew();
        // No frame is stepped here, so the reader fills the queue with nobody emptying it.
        while (client.QueuedLines < UnityTCPClient.MaxQueuedLines && watch.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(5);
        }

        // Gives the reader time to go past the bound if it could; the count must stay exactly
        // there.
        Thread.Sleep(100);
        Assert.Equal(UnityTCPClient.MaxQueuedLines, client.QueuedLines);

        link.StepUntil(() => link.CountLogs("收到未知类型消息") == lines);
        var expected = Enumerable.Range(0, lines).Select(i => "收到未知类型消息: {\"type\":\"n" + i + "\"}");
        Assert.Equal(expected, link.Log.Messages.Where(m => m.StartsWith("收到未知", StringComparison.Ordinal)));
    }

    [Fact]
    public void DisconnectEndsAReaderWaitingOnAFullQueue()
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        var (client, peer) = link.ConnectAndRegister(relay);
        // Ten lines more than the queue holds, so the reader has something left to wait with.
        peer.Send(string.Concat(Enumerable.Repeat("{\"type\":\"x\"}\n", UnityTCPClient.MaxQueuedLines + 10)));
        var watch = Stopwatch.StartNew();
        while (client.QueuedLines < UnityTCPClient.MaxQueuedLines && watch.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(5);
        }

        var reader = client.ReceiveThread!;
        // The reader may be waiting for queue space and not on the socket, so closing the socket
        // alone would not have to wake it.
        client.Disconnect(true);

        Assert.True(reader.Join(1000));
    }

    [Fact]
    public void ARelayThatAcceptsAndNeverAnswersLeavesTheLinkQuietAndDisconnectBounded()
    {
        using var link = new LinkHarness(fixedDelta: 0.25f);
        using var relay = new FakeRelay();
        var client = link.AddClient(relay.Port, c => c.heartbeatInterval = 1f);
        link.StepUntil(() => client.IsConnected);
        var peer = relay.Accept();
        Assert.Contains("register", peer.NextFrame());

        // Five heartbeat intervals pass while the registration stays unanswered.
        link.StepFor(5f);
        client.SendMessage(new JObject());
        Thread.Sleep(50);
        Assert.Equal(0, peer.Received);
        Assert.True(link.Log.Contains(LogLevel.Warning, "未连接到服务器或未注册识别码"));

        var reader = client.ReceiveThread!;
        var watch = Stopwatch.StartNew();
        client.Disconnect(true);
        Assert.True(watch.ElapsedMilliseconds < 1000, $"disconnect took {watch.ElapsedMilliseconds} ms");
        // Checked without a join: Disconnect itself has to see the reader end before it returns.
        Assert.False(reader.IsAlive);
    }

    [Fact]
    public void TheRelayKilledAndRestartedWhileCallsFlowIsRejoinedWithinTheBudgetAndNoReaderLeaks()
    {
        // Later counts are compared with this baseline, so reader threads left from elsewhere in
        // the process do not matter.
        var readersBefore = ReaderThreads();
        using var link = new LinkHarness(fixedDelta: 0.05f);
        var relay = new FakeRelay();
        var port = relay.Port;
        var (client, peer) = link.ConnectAndRegister(relay, c => c.reconnectDelay = 0.5f);
        Assert.Equal(readersBefore + 1, ReaderThreads());
        var slowest = 0.0;
        var sent = 0;

        void Frame()
        {
            // The number rises even when the client refuses the message for lack of a link. The
            // stopwatch starts after this call, so only the step is timed.
            client.SendMessage(new JObject { ["n"] = sent++ });
            var watch = Stopwatch.StartNew();
            link.Step();
            slowest = Math.Max(slowest, watch.Elapsed.TotalSeconds);
        }

        for (var i = 0; i < 20; i++)
        {
            Frame();
        }

        relay.Dispose();
        var lostBy = Stopwatch.StartNew();
        while (client.IsConnected && lostBy.Elapsed.TotalSeconds < 10)
        {
            Frame();
        }

        Assert.False(client.IsConnected);
        // Keeps calls flowing for 0.25 s of game time while nothing listens on the port.
        for (var i = 0; i < 5; i++)
        {
            Frame();
        }

        // The client keeps its configured port, so the new relay has to open on the same one.
        using var restarted = new FakeRelay(port);
        var back = Stopwatch.StartNew();
        while (!client.IsConnected && back.Elapsed.TotalSeconds < 20)
        {
            Frame();
        }

        var second = restarted.Accept();
        Assert.Contains("register", second.NextFrame());
        second.Send("{\"type\":\"registered\",\"success\":true,\"code\":\"c0de\"}\n");
        link.StepUntil(() => client.IsRegistered);
        // Holds the number the next Frame call will send; finding it at the relay proves that the
        // new link carries messages.
        var marker = sent;
        Frame();
        var mirrored = new StringBuilder();
        // Each indented message arrives as several frames, so lines are gathered until the
        // marker's property shows up.
        while (!mirrored.ToString().Contains("\"n\": " + marker, StringComparison.Ordinal))
        {
            mirrored.Append(second.NextFrame()).Append('\n');
        }

        Assert.InRange(client.ReconnectAttempts, 0, client.maxReconnectAttempts);
        // A step that waited for a connect to finish would show up here.
        Assert.True(slowest < 1.5, $"a frame took {slowest:F2} s");
        // Exactly one reader above the baseline means the lost connection's thread has ended.
        Assert.Equal(readersBefore + 1, ReaderThreadsSettled(readersBefore + 1));
        client.Disconnect(true);
        Assert.Equal(readersBefore, ReaderThreadsSettled(readersBefore));
        peer.Dispose();
    }

    // The OS thread goes a moment after the managed thread has ended.
    private static int ReaderThreadsSettled(int expected)
    {
        // Polls for up to a second and returns the last count instead of throwing, so a failed
        // assertion shows the real number.
        var watch = Stopwatch.StartNew();
        var count = ReaderThreads();
        while (count != expected && watch.ElapsedMilliseconds < 1000)
        {
            Thread.Sleep(10);
            count = ReaderThreads();
        }

        return count;
    }

    // Reader threads of the process as the operating system lists them (the name is the thread's name).
    private static int ReaderThreads() =>
        Directory.GetDirectories("/proc/self/task")
            .Count(task => File.Exists(Path.Combine(task, "comm"))
                && TryRead(Path.Combine(task, "comm")) == UnityTCPClient.ReaderThreadName);

    /// <summary>
    /// Trimming removes the line feed that ends comm. A null never equals the reader name, so a
    /// vanished thread is not counted. Linux cuts comm to 15 characters, so a longer name would not
    /// match.
    /// </summary>
    private static string? TryRead(string path)
    {
        try
        {
            return File.ReadAllText(path).Trim();
        }
        catch (IOException)
        {
            return null; // the thread ended while the list was read
        }
    }
}
