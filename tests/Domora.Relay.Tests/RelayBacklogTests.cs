/*
 * Checks what the relay does with calls that arrive while no page is paired with the device's
 * code. Each test starts its own relay, lets a FakeDevice register and mirror numbered calls over
 * TCP, then pairs a PageClient and reads the callIds that come out. Order is what makes the
 * results firm: the device's frames must be known to be handled, or its disconnect logged, before
 * the page pairs, since a call still in flight would arrive as a live one. One more call is
 * mirrored after pairing to mark where the backlog ends.
 */
using Newtonsoft.Json.Linq;

namespace Domora.Relay.Tests;

/// <summary>Calls a device mirrors before any page pairs with its code wait in the relay for the first page that does.</summary>
public class RelayBacklogTests
{
    // About 1.2 kB each on the wire, the same to within a few bytes, so a bound of 4 kB holds three.
    private static JObject Call(int n) =>
        new() { ["callId"] = $"early-{n}", ["methodName"] = "ShowLoading", ["parameter"] = new JObject { ["sequence"] = n, ["text"] = new string('x', 1000) } };

    // The device's frames are handled in order, so once a second register is answered, every frame before it was handled.
    private static async Task SettleAsync(FakeDevice device) => await device.RegisterAsync("ab12");

    /// <summary>
    /// Skips messages of other types, as ReceiveAsync does, and allows 5 s for each call rather
    /// than for all of them; a missing call ends in a cancellation exception, not a short list.
    /// </summary>
    private static async Task<List<JObject>> ReceiveCallsAsync(PageClient page, int count)
    {
        var calls = new List<JObject>();
        while (calls.Count < count)
        {
            calls.Add(await page.ReceiveAsync("unity_message"));
        }

        return calls;
    }

    [Fact]
    public async Task CallsFromBeforePairingReachTheFirstPageThatPairsInOrderBeforeLaterCalls()
    {
        await using var relay = await RunningRelay.StartAsync();
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await device.RegisterAsync("ab12");
        for (var n = 0; n < 5; n++)
        {
            await device.MirrorAsync(Call(n));
        }

        await SettleAsync(device);
        using var page = await PageClient.ConnectAsync(relay.Server);
        await page.SendAsync("{\"type\":\"pair\",\"code\":\"ab12\"}");
        Assert.True((bool)(await page.ReceiveAsync("paired"))["deviceOnline"]!);
        // Must be read after "paired" and before any call: ReceiveAsync throws away messages of
        // other types, so waiting for the wrong one first would lose this.
        var backlog = await page.ReceiveAsync("backlog");
        await device.MirrorAsync(Call(5));

        Assert.Equal((5, 0), ((int)backlog["calls"]!, (int)backlog["dropped"]!));
        await relay.WaitForLogAsync("paired with code ab12; sent it the 5 calls kept from before");
        Assert.Equal(["early-0", "early-1", "early-2", "early-3", "early-4", "early-5"], (await ReceiveCallsAsync(page, 6)).Select(c => (string)c["data"]!["callId"]!));

        // The backlog went to that page: a second page gets only what comes after it pairs.
        using var second = await PageClient.ConnectAsync(relay.Server);
        await second.PairAsync("ab12");
        await device.MirrorAsync(Call(6));
        Assert.Equal("early-6", (string)(await second.ReceiveAsync("unity_message"))["data"]!["callId"]!);
    }

    /// <summary>
    /// With 4000 bytes and calls 0 to 9 sent, 7, 8 and 9 are kept and seven are dropped, so the
    /// page reads early-7 to early-10, the last one live. With 0 bytes nothing is kept and only
    /// early-4, mirrored after pairing, arrives.
    /// </summary>
    [Theory]
    [InlineData(4000, 3, 10)]
    [InlineData(0, 0, 4)]
    public async Task TheBacklogKeepsTheNewestCallsThatFitItsBytes(long bound, int callsThatFit, int sent)
    {
        await using var relay = await RunningRelay.StartAsync(new RelayOptions { DevicePort = 0, WebPort = 0, BacklogBytes = bound });
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await device.RegisterAsync("ab12");
        for (var n = 0; n < sent; n++)
        {
            await device.MirrorAsync(Call(n));
        }

        await SettleAsync(device);
        using var page = await PageClient.ConnectAsync(relay.Server);
        await page.PairAsync("ab12");
        await device.MirrorAsync(Call(sent));

        if (callsThatFit > 0)
        {
            var backlog = await page.ReceiveAsync("backlog");
            Assert.Equal((callsThatFit, sent - callsThatFit), ((int)backlog["calls"]!, (int)backlog["dropped"]!));
        }

        var expected = Enumerable.Range(sent - callsThatFit, callsThatFit + 1).Select(n => $"early-{n}");
        Assert.Equal(expected, (await ReceiveCallsAsync(page, callsThatFit + 1)).Select(c => (string)c["data"]!["callId"]!));
    }

    [Fact]
    public async Task ADeviceThatLeavesTakesItsBacklogWithIt()
    {
        await using var relay = await RunningRelay.StartAsync();
        using (var gone = await FakeDevice.ConnectAsync(relay.Server.DevicePort))
        {
            await gone.RegisterAsync("ab12");
            await gone.MirrorAsync(Call(0));
        }

        // The code is free only once the relay has noticed the closed connection; registering
        // earlier could be refused as a second claim on ab12.
        await relay.WaitForLogAsync("disconnected (code ab12)");
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await device.RegisterAsync("ab12");
        using var page = await PageClient.ConnectAsync(relay.Server);
        await page.PairAsync("ab12");
        await device.MirrorAsync(Call(1));

        var next = await page.ReceiveAsync("unity_message");
        Assert.Equal("early-1", (string)next["data"]!["callId"]!);
    }
}
