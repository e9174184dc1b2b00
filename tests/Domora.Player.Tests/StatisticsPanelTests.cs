/*
 * Drives a player inside the test process, frame by frame, and reads the text lines of its
 * statistics panel. Keys are queued on the input and take effect only when frames are stepped, so
 * each check follows a step. One test toggles the panel and reads its figures; the other takes the
 * relay link from retrying through giving up to a fresh connection.
 */
using System.Net;
using System.Net.Sockets;
using Domora.Engine.Core;
using Domora.Engine.Input;
using Domora.Engine.Rendering;
using NativeMethod;

namespace Domora.Player.Tests;

/// <summary>F3's statistics panel over the start scene (a host that stays silent, so no logic loads in this process).</summary>
public sealed class StatisticsPanelTests
{
    [Fact]
    public void F3ShowsTheFramesDrawsRenderersEntriesAndWaitingCallbacks()
    {
        using var player = new InProcessPlayer(h => new ForwardRenderer(new RecordingBackend()).Attach(h.World), silentHost: true);
        var headless = player.Headless;
        headless.Step(2);
        var panel = EngineObject.FindObjectOfType<StatisticsPanel>()!;
        Assert.False(panel.Visible);

        CallbackStore.Register("waiting-for-the-host", _ => { });
        headless.Input.Enqueue(new KeyEvent(StatisticsPanel.F3, true));
        // At the 16.7 ms per frame expected below, 61 frames come to about 1.02 s, just more than
        // the one second the first line covers.
        headless.Step(61);

        Assert.True(panel.Visible);
        var lines = panel.Lines();
        Assert.Equal("frame 16.7 ms mean, 16.7 ms worst (last second)", lines[0]);
        // Splitting at spaces and commas and keeping only the whole numbers makes the check
        // independent of the words between them; the first two must be above zero.
        var counts = lines[1].Split(' ', ',').Where(w => int.TryParse(w, out _)).Select(int.Parse).ToArray();
        Assert.True(counts[0] > 0 && counts[1] > 0, lines[1]);
        Assert.Matches(@"^polygons \d+, outline entries \d+$", lines[2]);
        // The leading [1-9] demands at least one waiting callback, which the registration above
        // provides.
        Assert.Matches(@"^callbacks waiting [1-9]\d*, oldest \d+\.\d s$", lines[3]);
        Assert.Equal("remote link switched off", lines[4]);

        CallbackStore.Invoke("waiting-for-the-host", "done");
        // The first press is still held here, so the key is released and a frame stepped before it
        // is pressed again to hide the panel.
        headless.Input.Enqueue(new KeyEvent(StatisticsPanel.F3, false));
        headless.Step();
        headless.Input.Enqueue(new KeyEvent(StatisticsPanel.F3, true));
        headless.Step();
        Assert.False(panel.Visible);
    }

    [Fact]
    public void ALinkThatGaveUpSaysSoAndF6ConnectsItAfresh()
    {
        var port = ClosedPort();
        using var player = new InProcessPlayer(silentHost: true, settings: new PlayerSettings { RelayPort = port });
        var headless = player.Headless;
        var panel = EngineObject.FindObjectOfType<StatisticsPanel>()!;
        var client = UnityTCPClient.Instance!;
        headless.StepUntil(() => client.IsWaitingToRetry, maxFrames: 600);
        Assert.Matches(@"^remote link not connected, retry [1-5]/5 soon \(F6 connects now\)$", panel.Lines()[4]);

        headless.StepUntil(() => client.HasGivenUp, maxFrames: 3_000);
        // Another 300 frames show that giving up is final and that the link does not start
        // retrying by itself.
        headless.Step(300);
        Assert.Equal("remote link not connected, gave up after 5 retries (F6 connects again)", panel.Lines()[4]);

        // The listener opens on the same port only after the client has given up, so the
        // connection that follows comes from F6.
        var relay = new TcpListener(IPAddress.Loopback, port);
        relay.Start();
        try
        {
            headless.Input.Enqueue(new KeyEvent(RelayLinkKey.F6, true));
            headless.StepUntil(() => client.IsConnected, maxFrames: 600);

            Assert.Equal("remote link connected, not registered", panel.Lines()[4]);
            // The test never accepts the connection, so it stays pending on the listener, which
            // proves that the client reached this relay.
            Assert.True(relay.Pending());
        }
        finally
        {
            client.Disconnect(true);
            relay.Stop();
        }
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. Stopping the probe leaves a known port number with
    /// no listener behind it.
    /// </summary>
    private static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
