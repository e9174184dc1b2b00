using Domora.Engine.Core;
using Domora.Engine.Logging;
using Newtonsoft.Json.Linq;

namespace Domora.Module.Tests.RemoteLink;

public class LinkConnectionTests
{
    /// <summary>
    /// The rows lie around the limit of four: three characters and exactly four come back whole,
    /// while the long identifier is cut to its last four, 9a4b.
    /// </summary>
    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("6f1c2a9e-55b4-4d8e-9a3b-2c7d1e0f9a4b", "9a4b")]
    [InlineData("abcd", "abcd")]
    public void IdentityCodeIsTheLastFourCharactersOrAShorterIdentifierWhole(string identifier, string code)
    {
        Assert.Equal(code, UnityTCPClient.IdentityCodeFor(identifier));
    }

    [Fact]
    public void EnablingLogsTheIdentifierAndCodeAndConnectsWithTheCompactRegisterFrame()
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        var connected = 0;

        var client = link.AddClient(relay.Port, c =>
        {
            // This preset must not survive enabling: the code is derived again from the end of
            // LinkHarness.Identifier, giving c0de.
            c.identityCode = "stored";
            c.OnConnected += () => connected++;
        });
        link.StepUntil(() => client.IsConnected);
        var peer = relay.Accept();

        // Compared as raw text, so property order and the absence of whitespace are fixed too.
        Assert.Equal("{\"type\":\"register\",\"code\":\"c0de\"}", peer.NextFrame());
        // Awaited on its own, because IsConnected being true does not show that the event has been
        // raised.
        link.StepUntil(() => connected == 1);
        Assert.Equal("c0de", client.identityCode);
        Assert.True(link.Log.Contains(LogLevel.Info, "完整设备标识符: " + LinkHarness.Identifier));
        Assert.True(link.Log.Contains(LogLevel.Info, "使用识别码: c0de"));
        Assert.True(link.Log.Contains(LogLevel.Info, "发送识别码注册请求: c0de"));
        // The relay has not answered yet, and an open connection alone does not count as
        // registered.
        Assert.False(client.IsRegistered);
        Assert.Same(client, UnityTCPClient.Instance);
    }

    [Fact]
    public void ASecondClientIsDestroyedAtOnceAndItsObjectStays()
    {
        using var link = new LinkHarness();
        // No relay is needed, since this client only has to occupy Instance.
        var first = link.AddClient(FakeRelay.ClosedPort(), c => c.autoReconnect = false);

        var holder = new GameObject("Second");
        var second = holder.AddComponent<UnityTCPClient>();

        // No frame is stepped in between, so the duplicate must already be gone when AddComponent
        // returns.
        Assert.False(second.IsAlive);
        Assert.True(holder.IsAlive);
        Assert.Same(first, UnityTCPClient.Instance);
    }

    public static TheoryData<string, bool, string> RegisteredFrames => new()
    {
        { "{\"type\":\"registered\",\"success\":true,\"code\":\"c0de\"}", true, "识别码注册成功: c0de" },
        { "{\"type\":\"registered\",\"success\":\"true\",\"code\":\"c0de\"}", true, "识别码注册成功: c0de" },
        { "{\"type\":\"registered\",\"success\":false,\"code\":\"c0de\"}", false, "识别码注册失败" },
        { "{\"type\":\"registered\",\"code\":\"c0de\"}", false, "识别码注册失败" },
        { "{\"type\":\"registered\",\"success\":true,\"code\":1234}", true, "识别码注册成功: 1234" },
        { "{\"type\":\"registered\",\"success\":true,\"code\":[]}", true, "识别码注册成功: []" },
        { "{\"type\":\"registered\",\"success\":true,\"code\":{}}", true, "识别码注册成功: {}" },
        { "{\"type\":\"registered\",\"success\":true,\"code\":null}", true, "识别码注册成功: " },
        { "{\"type\":\"registered\",\"success\":true}", true, "识别码注册成功: " },
    };

    [Theory]
    [MemberData(nameof(RegisteredFrames))]
    public void RegisteredFrameConfirmsOnlyWithASuccessThatConvertsToTrue(string frame, bool registered, string logLine)
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        var raised = 0;
        var client = link.AddClient(relay.Port, c => c.OnRegistered += () => raised++);
        link.StepUntil(() => client.IsConnected);
        var peer = relay.Accept();
        _ = peer.NextFrame();

        peer.Send(frame + "\n");
        // Waits for the log line and not for IsRegistered, which stays false in the refused rows.
        link.StepUntil(() => link.Log.Messages.Contains(logLine));

        Assert.Equal(registered, client.IsRegistered);
        Assert.Equal(registered ? 1 : 0, raised);
        // A refused registration leaves the connection open.
        Assert.True(client.IsConnected);
        Assert.True(link.Log.Contains(LogLevel.Info, "接收到消息: " + frame));
        // Single also proves that the outcome is logged exactly once.
        Assert.Equal(registered ? LogLevel.Info : LogLevel.Error, link.Log.Entries.Single(e => e.Message == logLine).Level);
    }

    [Fact]
    public void HeartbeatsStartOnTheFirstFrameAtTheIntervalAndRepeatEveryInterval()
    {
        using var link = new LinkHarness(fixedDelta: 0.25f);
        using var relay = new FakeRelay();
        var (client, peer) = link.ConnectAndRegister(relay, c => c.heartbeatInterval = 5f);
        Assert.True(link.GameTime < 4.75f);

        var heartbeatTimes = new List<float>();
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        while (link.GameTime < 10.25f - 1e-4f)
        {
            link.Step();
            // The write completes within the frame; give the loopback a moment to deliver it.
            while (peer.TryNextFrame(out var frame, 0.05))
            {
                var heartbeat = JObject.Parse(frame);
                Assert.Equal("heartbeat", (string?)heartbeat["type"]);
                Assert.Equal(JTokenType.Integer, heartbeat["timestamp"]!.Type);
                Assert.InRange((long)heartbeat["timestamp"]!, before, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                Assert.Equal("{\"type\":\"heartbeat\",\"timestamp\":" + (long)heartbeat["timestamp"]! + "}", frame);
                heartbeatTimes.Add(link.GameTime);
            }
        }

        Assert.Equal([5f, 10f], heartbeatTimes);
        Assert.True(client.IsRegistered);
    }

    [Fact]
    public void NoHeartbeatWhileConnectedButUnregistered()
    {
        using var link = new LinkHarness(fixedDelta: 0.25f);
        using var relay = new FakeRelay();
        var client = link.AddClient(relay.Port, c => c.heartbeatInterval = 1f);
        link.StepUntil(() => client.IsConnected);
        var peer = relay.Accept();
        _ = peer.NextFrame();

        // Three intervals pass, so a heartbeat sent without registration would show up as an
        // unread frame.
        link.StepFor(3f);
        Thread.Sleep(50);

        Assert.Equal(0, peer.Received);
    }

    [Fact]
    public void RefusedConnectsStopAfterSixAttemptsSpacedByTheDelay()
    {
        using var link = new LinkHarness(fixedDelta: 0.05f);
        var errors = new List<string>();
        var attemptTimes = new List<float>();
        var client = link.AddClient(FakeRelay.ClosedPort(), c =>
        {
            c.reconnectDelay = 0.5f;
            c.OnConnectionError += errors.Add;
        });
        client.OnConnectionError += _ => attemptTimes.Add(link.GameTime);

        // Six failures are the first connect plus five retries. The further 3 s span six delays of
        // 0.5 s, in which a seventh attempt would be seen.
        link.StepUntil(() => errors.Count == 6);
        link.StepFor(3f);

        Assert.Equal(6, errors.Count);
        Assert.Equal(6, link.CountLogs("连接服务器失败: "));
        Assert.Equal(
            ["尝试重连 (1/5)...", "尝试重连 (2/5)...", "尝试重连 (3/5)...", "尝试重连 (4/5)...", "尝试重连 (5/5)..."],
            link.Log.Messages.Where(m => m.StartsWith("尝试重连", StringComparison.Ordinal)));
        // Zipping the list with itself shifted by one pairs each time with its successor, so the
        // differences are the gaps between attempts.
        Assert.All(attemptTimes.Zip(attemptTimes.Skip(1), (a, b) => b - a), gap => Assert.True(gap >= 0.5f - 1e-4f, $"gap {gap}"));
        // The first connect is not a retry, hence 5 and not 6.
        Assert.Equal(5, client.ReconnectAttempts);
        Assert.False(client.IsReconnecting);
    }

    [Theory]
    [InlineData("127.0.0.1", 70000)]
    [InlineData("127.0.0.1", -1)]
    [InlineData("", 8888)]
    [InlineData("not a host name", 8888)]
    public void AnUnusableAddressFailsTheAttemptAndLeavesTheClientIdle(string ip, int port)
    {
        using var link = new LinkHarness();
        var errors = new List<string>();
        var client = link.AddClient(port, c =>
        {
            c.serverIP = ip;
            c.autoReconnect = false;
            c.OnConnectionError += errors.Add;
        });

        link.StepUntil(() => errors.Count == 1);

        Assert.Equal("连接服务器失败: " + errors[0], Assert.Single(link.Log.MessagesAt(LogLevel.Error)));
        Assert.False(client.IsReconnecting);
        Assert.False(client.IsConnected);
    }

    [Fact]
    public void AConnectThatNeverCompletesTimesOutAfterFiveSecondsAndTheFrameKeepsRunning()
    {
        using var link = new LinkHarness();
        using var blackHole = BlackHoleRelay.Open();
        var client = link.AddClient(blackHole.Port, c => c.autoReconnect = false);
        var start = link.World.Clock.RealtimeSinceStartup;
        // The flag also covers a first connect in progress, not just later retries.
        Assert.True(client.IsReconnecting);

        link.StepUntil(() => link.Log.Messages.Contains("连接服务器失败: 连接服务器超时"), seconds: 30);

        var waited = link.World.Clock.RealtimeSinceStartup - start;
        // Measured on the engine's clock, which moves 1/60 s per frame, so the upper bound allows
        // about twelve frames of lateness.
        Assert.InRange(waited, 5.0, 5.2);
        Assert.False(client.IsReconnecting);
        Assert.False(client.IsConnected);
    }

    [Fact]
    public void ConnectWhileConnectedOnlyWarns()
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        var (client, _) = link.ConnectAndRegister(relay);

        client.ConnectAsync();

        Assert.True(link.Log.Contains(LogLevel.Warning, "已经连接到服务器或正在重连过程中"));
        // Still registered, so the extra call did not replace the running session.
        Assert.True(client.IsRegistered);
    }

    [Fact]
    public void ServerClosingTheLinkLogsFourLinesInOrderAndReconnectsAfterTheDelay()
    {
        using var link = new LinkHarness(fixedDelta: 0.05f);
        using var relay = new FakeRelay();
        var disconnected = 0;
        var (client, peer) = link.ConnectAndRegister(relay, c =>
        {
            c.reconnectDelay = 1f;
            // Counted with Interlocked and read with Volatile, so the test holds whichever thread
            // raises the event.
            c.OnDisconnected += () => Interlocked.Increment(ref disconnected);
        });
        // Drops the setup's lines so that the search below finds only those of the loss.
        link.Log.Clear();

        peer.Dispose();
        link.StepUntil(() => !client.IsConnected && Volatile.Read(ref disconnected) == 1);
        var lostAt = link.GameTime;
        // IsConnected ends the wait as well, in case a loopback connect starts and finishes
        // between two checks.
        link.StepUntil(() => client.IsReconnecting || client.IsConnected);
        var retriedAfter = link.GameTime - lostAt;
        link.StepUntil(() => client.IsConnected);
        var second = relay.Accept();

        var lines = link.Log.Messages.ToList();
        var closed = lines.IndexOf("服务器关闭了连接");
        Assert.True(closed >= 0);
        // Fixed offsets from the first line also prove that nothing else is logged in between.
        Assert.StartsWith("接收消息时出错: ", lines[closed + 1]);
        Assert.Equal("检测到连接断开", lines[closed + 2]);
        Assert.Equal("已断开与服务器的连接", lines[closed + 3]);
        // The delay is 1 s; the upper bound leaves four frames of 0.05 s for noticing it.
        Assert.InRange(retriedAfter, 1f - 1e-4f, 1.2f);
        Assert.Equal("{\"type\":\"register\",\"code\":\"c0de\"}", second.NextFrame());
        // Registration does not carry over to the new connection, whose register frame is still
        // unanswered.
        Assert.False(client.IsRegistered);
        Assert.Equal(0, client.ReconnectAttempts);
    }

    [Fact]
    public void AConnectStartedWhileTheReaderStillFinishesItsDisconnectKeepsTheNewLink()
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        var (client, peer) = link.ConnectAndRegister(relay, c => c.autoReconnect = false);
        for (var round = 0; round < 20; round++)
        {
            peer.Dispose();
            while (client.IsConnected)
            {
                Thread.SpinWait(10);
            }

            // The reader is closing the old link right now; the new one must survive it.
            client.ConnectAsync();
            link.StepUntil(() => client.IsConnected);
            peer = relay.Accept();
            Assert.Contains("register", peer.NextFrame());
            peer.Send("{\"type\":\"registered\",\"success\":true,\"code\":\"c0de\"}\n");
            link.StepUntil(() => client.IsRegistered);
            link.Step(3);
            Assert.True(client.IsConnected, $"round {round}");
        }
    }

    [Fact]
    public void DisconnectZeroesTheAttemptsOnlyWhenAskedAndEndsTheReader()
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        var (client, _) = link.ConnectAndRegister(relay);
        // Taken while connected, so the thread can be joined whatever the client does with the
        // property on disconnecting.
        var reader = client.ReceiveThread!;

        client.Disconnect(true);

        Assert.False(client.IsConnected);
        Assert.False(client.IsRegistered);
        Assert.True(reader.Join(1000));
        Assert.Equal(1, link.CountLogs("已断开与服务器的连接"));
        // A repeated call must do nothing, so the log count stays at 1.
        client.Disconnect(true);
        Assert.Equal(1, link.CountLogs("已断开与服务器的连接"));
        // A close by the client itself must not be reported as a receive error.
        Assert.Equal(0, link.CountLogs("接收消息时出错"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void QuittingThePlayerClosesTheLinkAndEndsTheReaderEvenWhenSwitchedOff(bool enabled)
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        var (client, _) = link.ConnectAndRegister(relay);
        var reader = client.ReceiveThread!;
        // A disabled client must still react to the quit notification.
        client.Enabled = enabled;

        link.World.NotifyQuit();

        Assert.True(reader.Join(1000));
        Assert.False(client.IsConnected);
        Assert.Equal(1, link.CountLogs("已断开与服务器的连接"));
    }

    [Fact]
    public void DestroyingTheClientDisconnects()
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        var (client, _) = link.ConnectAndRegister(relay);
        var reader = client.ReceiveThread!;

        // No frame follows, so the disconnect cannot depend on a later update.
        EngineObject.DestroyImmediate(client);

        Assert.True(reader.Join(1000));
        Assert.False(client.IsConnected);
    }
}
