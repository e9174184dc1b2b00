/*
 * Checks the debug box that the link client draws on the overlay: its text, its geometry and when
 * it is absent. Each test steps the link into a wanted state against a fake relay, a closed port
 * or a relay that never answers, then reads the overlay's draw commands.
 */
using Domora.Engine.Gui;
using Domora.Engine.Maths;

namespace Domora.Module.Tests.RemoteLink;

public class CodeBoxTests
{
    public enum LinkState
    {
        Connecting,
        Connected,
    }

    [Theory]
    [InlineData(LinkState.Connecting, new[] { "Code: c0de", "重连中... 尝试 0/5" })]
    [InlineData(LinkState.Connected, new[] { "Code: c0de" })]
    public void TheBoxShowsTheCodeAndTheAttemptLineWhileConnecting(LinkState state, string[] labels)
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        using var blackHole = BlackHoleRelay.Open();
        // The unanswered connect keeps the client in its connecting state, so the attempt line is
        // still there when the next frame is drawn.
        var client = link.AddClient(state == LinkState.Connecting ? blackHole.Port : relay.Port);
        link.StepUntil(() => state == LinkState.Connecting ? client.IsReconnecting : client.IsConnected);
        link.Step();

        var commands = link.World.Overlay.Commands;
        Assert.Equal(labels, commands.Where(c => c.Kind == OverlayCommandKind.Label).Select(c => c.Text));
        var box = Assert.Single(commands, c => c.Kind == OverlayCommandKind.Box);
        Assert.Equal(0.1f, box.Color.A, 3);
        Assert.Equal(10f, box.Rect.X);
        Assert.Equal(10f, box.Rect.Y);
        Assert.Equal(350f, box.Rect.Width);
        var firstLabel = commands.First(c => c.Kind == OverlayCommandKind.Label);
        Assert.Equal(15f, firstLabel.Rect.Y);
        Assert.Equal(1f, firstLabel.Color.A);
        // The box's height follows its content: its bottom edge meets that of the lowest label.
        Assert.Equal(commands.Where(c => c.Kind == OverlayCommandKind.Label).Max(c => c.Rect.YMax), box.Rect.YMax);
    }

    [Fact]
    public void NoBoxWithoutDebugInfo()
    {
        using var link = new LinkHarness();
        link.AddClient(FakeRelay.ClosedPort(), c =>
        {
            c.showDebugInfo = false;
            c.autoReconnect = false;
        });
        link.Step(2);

        Assert.Empty(link.World.Overlay.Commands);
    }

    [Fact]
    public void TheBoxCountsTheRetries()
    {
        using var link = new LinkHarness();
        using var blackHole = BlackHoleRelay.Open();
        // A closed port makes the first attempt fail and be counted. Switching to the black hole
        // then holds the second attempt open, so the box shows 1/5, the failures so far.
        var closed = FakeRelay.ClosedPort();
        var client = link.AddClient(closed, c => c.reconnectDelay = 0.1f);
        link.StepUntil(() => client.ReconnectAttempts == 1 && !client.IsReconnecting);
        client.serverPort = blackHole.Port;
        link.StepUntil(() => client.IsReconnecting);
        link.Step();

        Assert.Contains("重连中... 尝试 1/5", link.World.Overlay.Commands.Select(c => c.Text));
        // The box is the first command, and its height is 5 plus two label lines.
        Assert.Equal(new Rect(10f, 10f, 350f, 5f + 2 * GuiLayout.LineHeight(GuiStyle.DefaultLabel)), link.World.Overlay.Commands[0].Rect);
    }
}
