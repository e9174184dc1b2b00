namespace Domora.Module.Tests.RemoteLink;

/// <summary>A link that spent its retry budget stays quiet until it is asked to connect afresh.</summary>
public class LinkConnectAfreshTests
{
    [Fact]
    public void AfterTheBudgetIsSpentAFreshConnectReachesARelayStartedLater()
    {
        using var link = new LinkHarness(fixedDelta: 0.05f);
        var port = FakeRelay.ClosedPort();
        var failures = 0;
        var client = link.AddClient(port, c =>
        {
            c.reconnectDelay = 0.2f;
            c.OnConnectionError += _ => failures++;
        });
        link.StepUntil(() => failures == 1);
        Assert.True(client.IsWaitingToRetry);
        Assert.False(client.HasGivenUp);

        link.StepUntil(() => failures == 6);
        link.StepFor(1f);
        Assert.Equal(6, failures);
        Assert.True(client.HasGivenUp);
        Assert.False(client.IsWaitingToRetry);

        using var relay = new FakeRelay(port);
        client.ConnectAfresh();
        link.StepUntil(() => client.IsConnected);

        Assert.Contains("register", relay.Accept().NextFrame());
        Assert.Equal(0, client.ReconnectAttempts);
        Assert.False(client.HasGivenUp);
    }

    [Fact]
    public void AFreshConnectGivesAWholeNewBudgetAndTakesTheWaitingRetrysPlace()
    {
        using var link = new LinkHarness(fixedDelta: 0.05f);
        var failures = 0;
        var client = link.AddClient(FakeRelay.ClosedPort(), c =>
        {
            c.reconnectDelay = 0.5f;
            c.OnConnectionError += _ => failures++;
        });
        link.StepUntil(() => failures == 3);
        Assert.True(client.IsWaitingToRetry);

        // The retry that was waiting does not run beside the fresh attempt's own retries.
        client.ConnectAfresh();
        link.StepUntil(() => client.HasGivenUp);
        link.StepFor(1.5f);

        Assert.Equal(3 + 6, failures);
        Assert.Equal(3 + 5, link.CountLogs("尝试重连 ("));
        Assert.Equal(5, client.ReconnectAttempts);
    }
}
