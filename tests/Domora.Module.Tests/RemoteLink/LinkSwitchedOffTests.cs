/*
 * Checks what a connected client does while Enabled is false: it still sends, but received lines,
 * heartbeats and the main-thread half of a reconnect wait. Both tests connect a LinkHarness to a
 * FakeRelay, switch the client off, step the harness, then switch it on and look for the held
 * work.
 */
using Domora.Engine.Gui;
using Domora.Engine.Logging;
using Newtonsoft.Json.Linq;

namespace Domora.Module.Tests.RemoteLink;

public class LinkSwitchedOffTests
{
    [Fact]
    public void SwitchedOffTheLinkKeepsSendingButQueuesLinesAndSendsNoHeartbeat()
    {
        using var link = new LinkHarness(fixedDelta: 0.25f);
        using var relay = new FakeRelay();
        var (client, peer) = link.ConnectAndRegister(relay, c => c.heartbeatInterval = 1f);
        client.Enabled = false;
        link.Log.Clear();
        Thread.Sleep(50);
        // Emptying the peer first lets the later zero on Received stand for heartbeats sent after
        // the switch.
        while (peer.TryNextFrame(out _))
        {
            // A heartbeat sent before the switch.
        }

        peer.Send("{\"type\":\"held\"}\n");
        // Three seconds span three heartbeat intervals, so a heartbeat that still ran would be
        // seen.
        link.StepFor(3f);
        Thread.Sleep(50);
        Assert.DoesNotContain(link.Log.Messages, m => m.StartsWith("接收到消息", StringComparison.Ordinal));
        Assert.Equal(0, peer.Received);
        Assert.Empty(link.World.Overlay.Commands);

        client.SendMessage(new JObject { ["methodName"] = "still" });
        // The message goes out as indented JSON, so the peer's first line is the opening brace
        // alone.
        Assert.Equal("{", peer.NextFrame());

        client.Enabled = true;
        Assert.True(link.Log.Contains(LogLevel.Warning, "已经连接到服务器或正在重连过程中"));
        Assert.True(link.Log.Contains(LogLevel.Info, "使用识别码: c0de"));
        link.Step();
        Assert.True(link.Log.Contains(LogLevel.Info, "收到未知类型消息: {\"type\":\"held\"}"));
    }

    [Fact]
    public void ReconnectsHandedToTheMainThreadWaitWhileSwitchedOff()
    {
        using var link = new LinkHarness(fixedDelta: 0.05f);
        using var relay = new FakeRelay();
        var (client, peer) = link.ConnectAndRegister(relay, c => c.reconnectDelay = 0.2f);
        client.Enabled = false;

        peer.Dispose();
        link.StepUntil(() => !client.IsConnected);
        // Ten times the 0.2 s reconnect delay, so the wait is not just the delay running.
        link.StepFor(2f);
        Assert.False(client.IsReconnecting);

        // Enabling connects at once; the queued reconnect then finds the link busy or up and does nothing.
        client.Enabled = true;
        link.StepUntil(() => client.IsConnected);
        link.StepFor(1f);
        _ = relay.Accept();
        Assert.Equal(0, link.CountLogs("连接服务器失败"));
    }
}
