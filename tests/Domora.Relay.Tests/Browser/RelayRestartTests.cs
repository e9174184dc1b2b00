/*
 * Kills a relay under a paired browser page and starts another, to show that the page recovers
 * without a click. Three parties take part: the relay process, a FakeDevice on the device port,
 * and a chromium page on the web port. The order matters: pair, let calls flow, kill, see the loss
 * reported, restart, see the pairing return, then connect a new device.
 */
using Microsoft.Playwright;
using Newtonsoft.Json.Linq;

namespace Domora.Relay.Tests.Browser;

[Collection(ChromiumCollection.Name)]
public class RelayRestartTests(Chromium chromium)
{
    [Fact]
    public async Task ThePageReconnectsByItselfWhenTheRelayIsKilledAndStartedAgainAndSaysSo()
    {
        // The ports and the token are chosen once and reused for the second relay, because the
        // open page can only come back to the address and token it already has.
        int devicePort = RelayProcess.FreePort(), webPort = RelayProcess.FreePort();
        const string token = "restart0token0for0the0test";
        var relay = await RelayProcess.StartAsync(devicePort, webPort, token);
        try
        {
            var device = await FakeDevice.ConnectAsync(devicePort);
            await device.RegisterAsync("ab12");
            var page = await chromium.Browser.NewPageAsync();
            await page.GotoAsync($"http://127.0.0.1:{webPort}/?token={token}");
            await page.FillAsync("#code", "ab12");
            await page.ClickAsync("#pair");
            await Assertions.Expect(page.Locator("#device-status")).ToHaveTextAsync("ab12: online");

            // Calls flow until the relay dies under them.
            using var stop = new CancellationTokenSource();
            // Mirrors a call about every 10 ms. An IOException is the expected end once the relay
            // has gone; the stop token ends the loop if no write fails.
            var flow = Task.Run(async () =>
            {
                for (var n = 0; !stop.IsCancellationRequested; n++)
                {
                    try
                    {
                        await device.MirrorAsync(new JObject { ["callId"] = $"before-{n}", ["methodName"] = "ShowIndex", ["parameter"] = new JObject() });
                    }
                    catch (IOException)
                    {
                        return n;
                    }

                    await Task.Delay(10);
                }

                return -1;
            });
            // Nth counts from zero, so this waits for a sixth listed call and makes sure the kill
            // comes in the middle of traffic.
            await Assertions.Expect(page.Locator("li.call").Nth(5)).ToBeAttachedAsync();

            relay.Kill();
            await Assertions.Expect(page.Locator("#notice")).ToContainTextAsync("Lost the connection to the relay; reconnecting by itself");
            await Assertions.Expect(page.Locator("#relay-status")).ToHaveTextAsync("relay offline");
            // The loop is stopped and awaited before the device is disposed, so that no write runs
            // on a closed connection.
            await stop.CancelAsync();
            await flow;
            device.Dispose();

            relay.Dispose();
            relay = await RelayProcess.StartAsync(devicePort, webPort, token);
            // The longer timeout replaces Playwright's default of 5 seconds, since the page has to
            // retry until the new relay answers.
            await Assertions.Expect(page.Locator("#notice")).ToContainTextAsync("Reconnected to the relay", new() { Timeout = 15_000 });
            await Assertions.Expect(page.Locator("#notice")).ToContainTextAsync("Paired with ab12 again");
            // The first device's connection ended with the old relay, so a new one registers under
            // the same code. The page shows it online without filling in the code again.
            using var again = await FakeDevice.ConnectAsync(devicePort);
            await again.RegisterAsync("ab12");
            await Assertions.Expect(page.Locator("#device-status")).ToHaveTextAsync("ab12: online");
            // A call sent after the restart must reach the list, which shows that the restored
            // pairing carries calls and not just a status.
            await again.MirrorAsync(new JObject { ["callId"] = "after", ["methodName"] = "ExitUnity", ["parameter"] = new JObject() });
            await Assertions.Expect(page.Locator("li.call[data-call-id='after'] .method")).ToHaveTextAsync("ExitUnity");
        }
        finally
        {
            relay.Dispose();
        }
    }
}
