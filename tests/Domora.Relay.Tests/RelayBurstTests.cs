/*
 * Checks that the relay slows a fast device down rather than losing calls when a page does not
 * read. Numbered calls go out in one burst, and the page must then receive them without a gap or a
 * swap.
 */
using System.Text;
using Newtonsoft.Json.Linq;

namespace Domora.Relay.Tests;

public class RelayBurstTests
{
    [Fact]
    public async Task ABurstLargerThanAPagesQueueReachesASlowPageWholeAndInOrder()
    {
        const int calls = 10_000;
        await using var relay = await RunningRelay.StartAsync();
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await device.RegisterAsync("ab12");
        using var page = await PageClient.ConnectAsync(relay.Server);
        await page.PairAsync("ab12");
        var burst = new StringBuilder();
        for (var i = 0; i < calls; i++)
        {
            burst.Append(new JObject { ["type"] = "unity_message", ["data"] = new JObject { ["sequence"] = i } }.ToString().Replace("\r\n", "\n")).Append('\n');
        }

        // Not awaited yet: the write may not finish until the page starts reading, so waiting here
        // could block the test.
        var sending = device.SendAsync(burst.ToString());
        await Task.Delay(500); // the page reads nothing yet; the relay has to hold the device back, not drop

        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        for (var expected = 0; expected < calls; expected++)
        {
            var message = await page.ReceiveAnyAsync(timeout.Token);
            // ReceiveAnyAsync skips nothing, so a message of another type in between has no
            // sequence and fails here as well.
            Assert.Equal(expected, (int?)message["data"]?["sequence"]);
        }

        await sending;
    }
}
