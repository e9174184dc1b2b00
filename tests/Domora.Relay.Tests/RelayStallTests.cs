using Newtonsoft.Json.Linq;

namespace Domora.Relay.Tests;

public class RelayStallTests
{
    private static readonly RelayOptions SmallQueues = new()
    {
        DevicePort = 0,
        WebPort = 0,
        QueueBytes = 1 << 20,
        StallTimeout = TimeSpan.FromMilliseconds(500),
    };

    [Fact]
    public async Task ADeviceThatStopsReadingIsDisconnectedWithOneLineAndThePageCanGoOn()
    {
        await using var relay = await RunningRelay.StartAsync(SmallQueues);
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await device.RegisterAsync("ab12");
        using var page = await PageClient.ConnectAsync(relay.Server);
        await page.PairAsync("ab12");
        var call = new JObject { ["type"] = "send", ["data"] = new JObject { ["methodName"] = "PrintMessage", ["parameter"] = new string('x', 100_000) } }.ToString();

        // About 20 MB of calls to a device that reads none of them.
        for (var i = 0; i < 200; i++)
        {
            await page.SendAsync(call);
        }

        await relay.WaitForLogAsync("stopped reading");
        AssertJson.Equal(new JObject { ["type"] = "device", ["code"] = "ab12", ["online"] = false }, await page.ReceiveAsync("device"));
        Assert.Single(relay.Log, l => l.Contains("stopped reading", StringComparison.Ordinal));
        Assert.Contains(relay.Log, l => l.Contains("device ", StringComparison.Ordinal) && l.Contains("stopped reading", StringComparison.Ordinal));
    }

    [Fact]
    public async Task APageThatReadsSlowlyButSteadilyIsKeptAndGetsEveryCallInOrder()
    {
        await using var relay = await RunningRelay.StartAsync(SmallQueues);
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await device.RegisterAsync("ab12");
        using var page = await PageClient.ConnectAsync(relay.Server);
        await page.PairAsync("ab12");
        const int calls = 200;
        var padding = new string('x', 100_000);

        // About 20 MB, far more than the page's queue and the sockets' buffers hold.
        var sending = Task.Run(async () =>
        {
            for (var i = 0; i < calls; i++)
            {
                await device.MirrorAsync(new JObject { ["sequence"] = i, ["padding"] = padding });
            }
        });
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        for (var expected = 0; expected < calls; expected++)
        {
            Assert.Equal(expected, (int?)(await page.ReceiveAnyAsync(timeout.Token))["data"]?["sequence"]);
            await Task.Delay(10);
        }

        await sending;
        Assert.DoesNotContain(relay.Log, l => l.Contains("stopped reading", StringComparison.Ordinal));
    }
}
