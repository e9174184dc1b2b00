namespace Domora.Relay.Tests;

public class RelayProcessTests
{
    [Fact]
    public async Task TheRelayProcessStopsCleanlyWhenAskedToTerminate()
    {
        using var relay = await RelayProcess.StartAsync(RelayProcess.FreePort(), RelayProcess.FreePort(), "terminate0test0token");

        Assert.Equal(0, relay.Terminate(TimeSpan.FromSeconds(10)));
    }
}
