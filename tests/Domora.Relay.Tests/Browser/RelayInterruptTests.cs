/*
 * Interrupts a running relay while a page is paired and a device is registered, and checks its
 * exit code, how long it took to stop and what the open page then shows.
 */
using System.Diagnostics;
using Microsoft.Playwright;

namespace Domora.Relay.Tests.Browser;

[Collection(ChromiumCollection.Name)]
public class RelayInterruptTests(Chromium chromium)
{
    [Fact]
    public async Task CtrlCStopsTheRelayAtOnceWithAPageOpenAndADeviceConnected()
    {
        int devicePort = RelayProcess.FreePort(), webPort = RelayProcess.FreePort();
        const string token = "interrupt0test0token";
        using var relay = await RelayProcess.StartAsync(devicePort, webPort, token);
        using var device = await FakeDevice.ConnectAsync(devicePort);
        await device.RegisterAsync("ab12");
        var page = await chromium.Browser.NewPageAsync();
        await page.GotoAsync($"http://127.0.0.1:{webPort}/?token={token}");
        await page.FillAsync("#code", "ab12");
        await page.ClickAsync("#pair");
        await Assertions.Expect(page.Locator("#device-status")).ToHaveTextAsync("ab12: online");

        // Started only once the page shows the device online, so start-up and pairing do not count
        // towards the 1.5 s limit.
        var clock = Stopwatch.StartNew();
        var exitCode = relay.Interrupt(TimeSpan.FromSeconds(10));
        var took = clock.Elapsed;

        Assert.Equal(0, exitCode);
        Assert.True(took < TimeSpan.FromSeconds(1.5), $"the relay took {took.TotalSeconds:0.000} s to stop");
        // The page outlives the relay, and this expectation retries until the page has noticed the
        // loss.
        await Assertions.Expect(page.Locator("#relay-status")).ToHaveTextAsync("relay offline");
        await page.CloseAsync();
    }
}
