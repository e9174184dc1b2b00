/*
 * Checks how the client behaves when the application goes to the background and returns. Pause and
 * focus are sent straight to the world, and the tests then look at heartbeats, reconnecting and
 * the attempt count. Resuming and regaining focus both rebuild a lost link, but only resuming
 * zeroes the attempts and logs the reconnect.
 */
using Domora.Engine.Logging;

namespace Domora.Module.Tests.RemoteLink;

public class LinkPauseTests
{
    /// <summary>
    /// The two ways back: Resume sends the unpause notification, Focus sends only a focus gain
    /// while the pause is still in force.
    /// </summary>
    public enum Back
    {
        Resume,
        Focus,
    }

    [Fact]
    public void PausingKeepsTheLinkButStopsHeartbeatsAndResumingRestartsTheirInterval()
    {
        using var link = new LinkHarness(fixedDelta: 0.25f);
        using var relay = new FakeRelay();
        var (client, peer) = link.ConnectAndRegister(relay, c => c.heartbeatInterval = 2f);

        link.World.NotifyPause(true);
        // Longer than two heartbeat intervals, so a timer still running would have sent something.
        link.StepFor(5f);
        Thread.Sleep(50);
        Assert.Equal(0, peer.Received);
        Assert.True(client.IsRegistered);

        link.World.NotifyPause(false);
        var resumedAt = link.GameTime;
        // Seven frames of 0.25 s, one short of the interval; the eighth must bring the heartbeat.
        // The interval thus starts afresh on resuming.
        link.StepFor(1.75f);
        Thread.Sleep(50);
        Assert.Equal(0, peer.Received);
        link.Step();
        Assert.Contains("heartbeat", peer.NextFrame());
        Assert.Equal(resumedAt + 2f, link.GameTime);

        Assert.Equal(
            ["应用暂停状态改变: True", "应用进入后台，保持连接但停止心跳", "应用暂停状态改变: False", "应用恢复前台状态"],
            link.Log.Messages.Where(m => m.StartsWith("应用", StringComparison.Ordinal)));
    }

    [Fact]
    public void ResumingSwitchesHeartbeatsOnWhateverTheyWereSetTo()
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        var (client, _) = link.ConnectAndRegister(relay, c => c.enableHeartbeat = false);

        link.World.NotifyPause(true);
        link.World.NotifyPause(false);

        Assert.True(client.enableHeartbeat);
    }

    [Theory]
    [InlineData(Back.Resume, true)]
    [InlineData(Back.Focus, true)]
    [InlineData(Back.Resume, false)]
    [InlineData(Back.Focus, false)]
    public void ALinkLostInTheBackgroundIsRebuiltOnReturnOnlyIfItWasUpWhenPaused(Back back, bool upWhenPaused)
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        // With automatic reconnecting off, only the return to the foreground can start a new
        // connect.
        var (client, peer) = link.ConnectAndRegister(relay, c => c.autoReconnect = false);
        if (!upWhenPaused)
        {
            peer.Dispose();
            link.StepUntil(() => !client.IsConnected);
        }

        link.World.NotifyPause(true);
        if (upWhenPaused)
        {
            peer.Dispose();
            link.StepUntil(() => !client.IsConnected);
        }

        if (back == Back.Resume)
        {
            link.World.NotifyPause(false);
        }
        else
        {
            link.World.NotifyFocus(true);
        }

        // No frame is stepped after the notification, so the attempt must begin within it.
        Assert.Equal(upWhenPaused, client.IsReconnecting || client.IsConnected);
        Assert.Equal(upWhenPaused && back == Back.Resume, link.Log.Contains(LogLevel.Info, "检测到应用恢复前台，尝试重新连接"));
        Assert.Equal(upWhenPaused ? 1 : 0, link.CountLogs("应用进入后台"));
        if (upWhenPaused)
        {
            link.StepUntil(() => client.IsConnected);
            // The first connection was accepted during setup, so this one is the rebuilt link.
            Assert.Contains("register", relay.Accept().NextFrame());
        }
    }

    [Fact]
    public void FocusKeepsTheAttemptCountAndResumeZeroesIt()
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        var (client, peer) = link.ConnectAndRegister(relay, c =>
        {
            // A delay this long keeps timed retries out of the test, so each attempt comes from a
            // notification; the limit of 10 leaves room for them.
            c.reconnectDelay = 1000f;
            c.maxReconnectAttempts = 10;
        });
        link.World.NotifyPause(true);
        // With the listener gone, later connects are refused.
        relay.Dispose();
        peer.Dispose();
        link.StepUntil(() => !client.IsConnected);

        // A refused attempt counts one failure; focus starts another without touching the count.
        link.World.NotifyFocus(true);
        link.StepUntil(() => !client.IsReconnecting && client.ReconnectAttempts == 1);
        link.World.NotifyFocus(true);
        link.StepUntil(() => !client.IsReconnecting && client.ReconnectAttempts == 2);

        link.World.NotifyPause(false);
        // Had the count been kept, this failure would make it 3; zeroed first, it ends at 1.
        link.StepUntil(() => !client.IsReconnecting && client.ReconnectAttempts == 1);
        // Two attempts from focus and one from resuming.
        Assert.Equal(3, link.CountLogs("连接服务器失败: "));
    }
}
