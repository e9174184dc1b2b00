/*
 * Drives a running relay from both ends and checks what crosses it: register answers, calls
 * mirrored from device to page, messages sent from page to device, and the notices pages get when
 * a device is refused or leaves. A FakeDevice speaks the TCP side and a PageClient the WebSocket
 * side, joined by the code that both name. Tests that follow a mirrored call register the device,
 * then wait for the "paired" answer before sending, so the call is forwarded live rather than kept
 * as backlog.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Domora.Relay.Tests;

/// <summary>
/// Each test starts its own relay, so the code ab12 can be reused without one test's devices or
/// pages reaching another.
/// </summary>
public class RelayForwardingTests
{
    /// <summary>
    /// The text holds non-ASCII characters, braces, a line break and quotes, so comparing a whole
    /// call also covers UTF-8 and JSON escaping on the way through the relay.
    /// </summary>
    private static JObject Call(string method, int n = 0) => new()
    {
        ["callId"] = $"id-{n}",
        ["methodName"] = method,
        ["parameter"] = new JObject { ["status"] = "init", ["text"] = "房间 {x}\n\"quoted\"" },
    };

    [Theory]
    [InlineData("ab12")]
    [InlineData("客厅")]
    public async Task RegisterIsAnsweredWithSuccessAndTheCode(string code)
    {
        await using var relay = await RunningRelay.StartAsync();
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);

        var answer = await device.RegisterAsync(code);

        AssertJson.Equal(new JObject { ["type"] = "registered", ["success"] = true, ["code"] = code }, answer);
        await relay.WaitForLogAsync($"registered under code {code}");
    }

    [Fact]
    public async Task RegisterWithoutACodeFails()
    {
        await using var relay = await RunningRelay.StartAsync();
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);

        // Written by hand because RegisterAsync always puts a code in the frame.
        await device.SendAsync("{\"type\":\"register\"}\n");

        var answer = JObject.Parse(await device.ReadLineAsync());
        Assert.False((bool)answer["success"]!);
    }

    /// <summary>
    /// The indented call spans many lines, so the relay cannot take a line break as the end of a
    /// frame; both line-ending styles must work between the lines, while the frame itself ends with
    /// a plain line feed.
    /// </summary>
    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    public async Task AnIndentedMirroredCallReachesThePairedPageWhole(string lineBreak)
    {
        await using var relay = await RunningRelay.StartAsync();
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await device.RegisterAsync("ab12");
        using var page = await PageClient.ConnectAsync(relay.Server);
        Assert.True((bool)(await page.PairAsync("ab12"))["deviceOnline"]!);

        await device.MirrorAsync(Call("LifeCycleChanged"), lineBreak);

        var message = await page.ReceiveAsync("unity_message");
        Assert.Equal("ab12", (string?)message["code"]);
        AssertJson.Equal(Call("LifeCycleChanged"), message["data"]);
    }

    [Fact]
    public async Task AMirroredCallsDataReachesThePageAsTheDeviceWroteIt()
    {
        await using var relay = await RunningRelay.StartAsync();
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await device.RegisterAsync("ab12");
        using var page = await PageClient.ConnectAsync(relay.Server);
        await page.PairAsync("ab12");
        const string data = "{\n    \"methodName\": \"ShowLoading\",\n    \"parameter\": { \"progress\": 1.50, \"big\": 123456789012345678901234567890, \"text\": \"\\u623f\" }\n  }";

        await device.SendAsync("{\n  \"type\": \"unity_message\",\n  \"data\": " + data + "\n}\n");

        // Reads the raw bytes, since ReceiveAnyAsync would parse them and hide such changes. The
        // time value between the two checked ends is left open, and no timeout applies to this
        // read.
        var text = System.Text.Encoding.UTF8.GetString(await page.ReceiveTextAsync(CancellationToken.None));
        Assert.StartsWith("{\"type\":\"unity_message\",\"code\":\"ab12\",\"time\":", text, StringComparison.Ordinal);
        Assert.EndsWith(",\"data\":" + data + "}", text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task PagesSeeOnlyTheCallsOfTheCodeTheyPairedWith()
    {
        await using var relay = await RunningRelay.StartAsync();
        using var first = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        using var second = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await first.RegisterAsync("aaaa");
        await second.RegisterAsync("bbbb");
        using var page = await PageClient.ConnectAsync(relay.Server);
        await page.PairAsync("bbbb");

        // Mirrored first, so a leaked id-1 would most likely be the first call the page reads.
        await first.MirrorAsync(Call("ShowIndex", 1));
        await second.MirrorAsync(Call("ShowIndex", 2));

        var message = await page.ReceiveAsync("unity_message");
        Assert.Equal("id-2", (string?)message["data"]!["callId"]);
    }

    [Fact]
    public async Task APageMessageReachesTheDeviceAsOneSingleLineBrowserMessage()
    {
        await using var relay = await RunningRelay.StartAsync();
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await device.RegisterAsync("ab12");
        using var page = await PageClient.ConnectAsync(relay.Server);
        await page.PairAsync("ab12");
        var call = Call("PrintMessage");

        await page.SendAsync(new JObject { ["type"] = "send", ["data"] = call }.ToString(Formatting.Indented));

        // ReadLineAsync stops at the first line feed, so parsing succeeds only if the relay folded
        // the indented message into one line.
        var line = await device.ReadLineAsync();
        AssertJson.Equal(new JObject { ["type"] = "browser_message", ["data"] = call }, JObject.Parse(line));
        AssertJson.Equal(call, (await page.ReceiveAsync("sent"))["data"]);
    }

    [Fact]
    public async Task SendingWithoutARegisteredDeviceIsAnsweredWithAnError()
    {
        await using var relay = await RunningRelay.StartAsync();
        using var page = await PageClient.ConnectAsync(relay.Server);
        Assert.False((bool)(await page.PairAsync("none"))["deviceOnline"]!);

        await page.SendAsync(new JObject { ["type"] = "send", ["data"] = Call("PrintMessage") }.ToString());

        Assert.Contains("no device is registered under code none", (string?)(await page.ReceiveAsync("error"))["message"]);
    }

    [Fact]
    public async Task ASecondDeviceAskingForALiveDevicesCodeIsRefusedAndThePageIsTold()
    {
        await using var relay = await RunningRelay.StartAsync();
        using var first = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await first.RegisterAsync("ab12");
        using var page = await PageClient.ConnectAsync(relay.Server);
        await page.PairAsync("ab12");
        using var second = await FakeDevice.ConnectAsync(relay.Server.DevicePort);

        var answer = await second.RegisterAsync("ab12");

        AssertJson.Equal(new JObject { ["type"] = "registered", ["success"] = false, ["code"] = "ab12" }, answer);
        var refused = await page.ReceiveAsync("register_refused");
        Assert.Equal("ab12", (string?)refused["code"]);
        Assert.Contains(relay.Log, l => l.Contains("refused device", StringComparison.Ordinal) && l.Contains("the code ab12", StringComparison.Ordinal));

        // The newcomer's forged calls never reach the page, and the page's calls still go to the first device.
        await second.MirrorAsync(Call("ShowIndex", 2));
        await first.MirrorAsync(Call("ShowIndex", 1));
        Assert.Equal("id-1", (string?)(await page.ReceiveAsync("unity_message"))["data"]!["callId"]);
        await page.SendAsync(new JObject { ["type"] = "send", ["data"] = Call("PrintMessage") }.ToString());
        Assert.Contains("browser_message", await first.ReadLineAsync());
        // The first device already has its message, so the relay has done its forwarding by now. A
        // closed connection would also give false here, so this shows that the refused device
        // stays connected too.
        Assert.True(await second.StaysSilentAsync(TimeSpan.FromMilliseconds(300)));
    }

    [Fact]
    public async Task AClosedDeviceIsReportedOfflineToItsPagesAndItsCodeIsFreeAgain()
    {
        await using var relay = await RunningRelay.StartAsync();
        // No using here: the test itself closes this device halfway through.
        var first = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await first.RegisterAsync("ab12");
        using var page = await PageClient.ConnectAsync(relay.Server);
        await page.PairAsync("ab12");

        first.Dispose();
        // The test relies on this notice to know that the code is free before the second device
        // asks for it.
        var status = await page.ReceiveAsync("device");
        AssertJson.Equal(new JObject { ["type"] = "device", ["code"] = "ab12", ["online"] = false }, status);

        using var second = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        Assert.True((bool)(await second.RegisterAsync("ab12"))["success"]!);
        // The page is not paired again: its pairing outlives the device and carries over to the
        // next one under ab12.
        Assert.True((bool)(await page.ReceiveAsync("device"))["online"]!);
        await page.SendAsync(new JObject { ["type"] = "send", ["data"] = Call("PrintMessage") }.ToString());
        Assert.Contains("browser_message", await second.ReadLineAsync());
    }
}
