using System.Net;
using System.Net.WebSockets;
using System.Text;
using Newtonsoft.Json.Linq;

namespace Domora.Relay.Tests;

public class RelayRefusalTests
{
    public static TheoryData<string, byte[], string> BadDeviceFrames() => new()
    {
        { "array", Encoding.UTF8.GetBytes("[1,2]\n"), "not a JSON object" },
        { "plain text", Encoding.UTF8.GetBytes("abc\n"), "not a JSON object" },
        { "string", Encoding.UTF8.GetBytes("\"{}\"\n"), "not a JSON object" },
        { "two objects on a line", Encoding.UTF8.GetBytes("{\"a\":1}{\"b\":2}\n"), "not a JSON object" },
        { "invalid UTF-8", [.. Encoding.UTF8.GetBytes("{\"type\":\"unity_message\",\"data\":\""), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\"}\n")], "invalid UTF-8" },
        { "unfinished object", Encoding.UTF8.GetBytes("{\"type\":\"unity_message\",\n  \"data\": {\n"), "unfinished JSON object" },
        { "line feed in a string", Encoding.UTF8.GetBytes("{\"type\":\"x\",\"a\":\"one\ntwo\"}\n"), "line feed inside a JSON string" },
        { "over 1 MiB", Encoding.UTF8.GetBytes("{\"type\":\"unity_message\",\"data\":\"" + new string('x', 1 << 20) + "\"}\n"), "frame over 1 MiB" },
        { "over 1 MiB, indented", Encoding.UTF8.GetBytes("{\n  \"data\": [\n" + string.Concat(Enumerable.Repeat("    1234567,\n", 90_000)) + "    0\n  ]\n}\n"), "frame over 1 MiB" },
    };

    [Theory]
    [MemberData(nameof(BadDeviceFrames))]
    public async Task ABadDeviceFrameIsRefusedWithALogLineAndTheConnectionStaysUp(string name, byte[] frame, string reason)
    {
        await using var relay = await RunningRelay.StartAsync();
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await device.RegisterAsync("ab12");
        using var page = await PageClient.ConnectAsync(relay.Server);
        await page.PairAsync("ab12");

        await device.SendAsync(frame);
        await device.MirrorAsync(new JObject { ["methodName"] = "after " + name });

        await relay.WaitForLogAsync("refused a frame from device");
        Assert.Contains(relay.Log, l => l.Contains(reason, StringComparison.Ordinal));
        Assert.Equal("after " + name, (string?)(await page.ReceiveAsync("unity_message"))["data"]!["methodName"]);
        Assert.Single(relay.Log, l => l.Contains("refused a frame", StringComparison.Ordinal));
    }

    [Fact]
    public async Task FramesOfUnknownTypeAreLoggedAndHeartbeatsAreAcceptedSilently()
    {
        await using var relay = await RunningRelay.StartAsync();
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await device.RegisterAsync("ab12");

        await device.SendAsync("{\"type\":\"heartbeat\",\"timestamp\":1766577600000}\n{\"type\":\"bogus\"}\n");

        await relay.WaitForLogAsync("unknown type");
        Assert.DoesNotContain(relay.Log, l => l.Contains("heartbeat", StringComparison.Ordinal));
        Assert.True(await device.StaysSilentAsync(TimeSpan.FromMilliseconds(200)));
    }

    public static TheoryData<string, string> BadPageMessages() => new()
    {
        { "[1]", "not a JSON object" },
        { "hello", "not a JSON object" },
        { "{\"type\":\"send\",\"data\":\"PrintMessage\"}", "expected" },
        { "{\"type\":\"pair\"}", "expected" },
        { "{\"type\":\"x\",\"pad\":\"" + new string('x', 1 << 20) + "\"}", "message over 1 MiB" },
    };

    [Theory]
    [MemberData(nameof(BadPageMessages))]
    public async Task ABadPageMessageIsRefusedWithALogLineAndTheSocketStaysUp(string message, string reason)
    {
        await using var relay = await RunningRelay.StartAsync();
        using var page = await PageClient.ConnectAsync(relay.Server);

        await page.SendAsync(message);

        Assert.Contains(reason, (string?)(await page.ReceiveAsync("error"))["message"]);
        Assert.Contains(relay.Log, l => l.Contains("refused a message from browser", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        Assert.Equal("ab12", (string?)(await page.PairAsync("ab12"))["code"]);
    }

    [Theory]
    [InlineData("http://evil.example", null, "is not this relay's page")]
    [InlineData("http://127.0.0.1:1", null, "is not this relay's page")]
    [InlineData(null, "wrong", "wrong or missing pairing token")]
    [InlineData(null, "", "wrong or missing pairing token")]
    public async Task ASocketFromAnotherOriginOrWithoutTheTokenIsRefused(string? origin, string? token, string reason)
    {
        await using var relay = await RunningRelay.StartAsync();

        var refused = await Assert.ThrowsAsync<WebSocketException>(() => PageClient.ConnectAsync(relay.Server, origin, token));

        Assert.Contains("403", refused.Message);
        Assert.Contains(relay.Log, l => l.Contains("refused a browser connection", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public async Task TheToolPageIsServedAndUnknownFilesAreNot()
    {
        await using var relay = await RunningRelay.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{relay.Server.WebPort}") };

        var page = await http.GetAsync("/?token=" + relay.Server.Token);
        var missing = await http.GetAsync("/secret.txt");

        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("<html", await page.Content.ReadAsStringAsync(), StringComparison.OrdinalIgnoreCase);
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    [Fact]
    public async Task ValuesAPeerSentAreEchoedIntoTheLogCutShort()
    {
        await using var relay = await RunningRelay.StartAsync();
        var huge = new string('c', 100_000);
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        using var page = await PageClient.ConnectAsync(relay.Server);

        await device.RegisterAsync(huge);
        await page.PairAsync(huge);
        await device.SendAsync("{\"type\":\"bogus\",\"pad\":\"" + huge + "\"}\n");
        await Assert.ThrowsAsync<WebSocketException>(() => PageClient.ConnectAsync(relay.Server, origin: "http://" + huge[..5000])); // within the server's header limit

        foreach (var echo in new[] { "registered under code", "paired with code", "unknown type", "is not this relay's page" })
        {
            var line = await relay.WaitForLogAsync(echo);
            Assert.InRange(line.Length, 1, 400);
        }

        Assert.Contains(relay.Log, l => l.Contains("… (100000 characters)", StringComparison.Ordinal));
    }

    [Fact]
    public async Task RefusedSocketsAreLoggedAtMostOnceASecondAndTheNextLineCountsTheRest()
    {
        await using var relay = await RunningRelay.StartAsync();

        for (var i = 0; i < 200; i++)
        {
            await Assert.ThrowsAsync<WebSocketException>(() => PageClient.ConnectAsync(relay.Server, token: $"guess{i}"));
        }

        var burst = relay.Log.Count(l => l.Contains("refused a browser connection", StringComparison.Ordinal));
        await Task.Delay(1100);
        await Assert.ThrowsAsync<WebSocketException>(() => PageClient.ConnectAsync(relay.Server, token: "late"));

        Assert.InRange(burst, 1, 3);
        var last = relay.Log.Last(l => l.Contains("refused a browser connection", StringComparison.Ordinal));
        Assert.Matches(@"\((\d+) more like it since the last such line\)$", last);
    }
}
