/*
 * Drives the relay's tool page in a real browser, with a fake device or a scripted web socket on
 * the other side, and checks what the page lists under and beside each call. Most tests register a
 * device under ab12, pair a page with that code, then send from the composer or mirror host calls
 * and read the resulting rows. The device has to be registered before pairing, because the pairing
 * helper waits until the page shows it online. Each test starts its own relay, while the browser
 * is shared through the collection.
 */
using System.Text.RegularExpressions;
using Microsoft.Playwright;
using Newtonsoft.Json.Linq;

namespace Domora.Relay.Tests.Browser;

/// <summary>What a developer reads off the page while a host drives the module: what followed a sent call, filters, copy and resend.</summary>
[Collection(ChromiumCollection.Name)]
public class ToolPageOutcomeTests(Chromium chromium)
{
    /// <summary>
    /// Leaving out the parameter yields an empty object, not null: Mirror("index", "ShowIndex")
    /// gives the parameter {}.
    /// </summary>
    private static JObject Mirror(string callId, string method, JObject? parameter = null) =>
        new() { ["callId"] = callId, ["methodName"] = method, ["parameter"] = parameter ?? new JObject() };

    /// <summary>
    /// Returns only once the status reads online, so a test can send at once. The code must already
    /// belong to a registered device, or the wait times out. The caller supplies the context when
    /// it needs its own permissions or viewport.
    /// </summary>
    private static async Task<IPage> OpenPairedAsync(IBrowserContext context, RunningRelay relay, string code)
    {
        var page = await context.NewPageAsync();
        await page.GotoAsync(relay.Server.ToolAddress);
        await page.FillAsync("#code", code);
        await page.ClickAsync("#pair");
        await Assertions.Expect(page.Locator("#device-status")).ToHaveTextAsync($"{code}: online");
        return page;
    }

    /// <summary>
    /// Opens a fresh context per call, so cookies and storage from another test's page do not reach
    /// this one.
    /// </summary>
    private async Task<IPage> OpenPairedAsync(RunningRelay relay, string code) =>
        await OpenPairedAsync(await chromium.Browser.NewContextAsync(), relay, code);

    /// <summary>Sends the composer's call and returns its row once the relay confirmed it, with the device's copy of it.</summary>
    private static async Task<(ILocator Row, JObject Received)> SendFromComposerAsync(IPage page, FakeDevice device, string parameter)
    {
        await page.FillAsync("#parameter", parameter);
        // Read before the click, because the row is looked up by the id this call goes out with,
        // and the field may hold another one afterwards.
        var callId = await page.InputValueAsync("#call-id");
        await page.ClickAsync("#send");
        // Takes the sent call off the device's stream, so the next ReadLineAsync in a test returns
        // whatever comes after it. The resend test depends on this.
        var received = JObject.Parse(await device.ReadLineAsync());
        var row = page.Locator($"li.call[data-direction='sent'][data-call-id='{callId}']");
        // Waits for the row to exist rather than to be visible. Once it is there, host calls
        // mirrored by the test arrive after the sent call they should be listed under.
        await Assertions.Expect(row).ToBeAttachedAsync();
        return (row, received);
    }

    [Fact]
    public async Task ASentCallShowsThatItWentOutAndTheHostCallsThatFollowedItUntilTheNextOne()
    {
        await using var relay = await RunningRelay.StartAsync();
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await device.RegisterAsync("ab12");
        var page = await OpenPairedAsync(relay, "ab12");

        // The device's copy is not needed here, only the row, which stays a live locator and is
        // queried again after the second send.
        var (first, _) = await SendFromComposerAsync(page, device, "{\"message\":\"one\"}");
        await device.MirrorAsync(Mirror("toast", "ShowToast", new JObject { ["text"] = "你好" }));
        await device.MirrorAsync(Mirror("index", "ShowIndex"));
        // This retries until both host calls are counted; the text after "within" is left out
        // because the elapsed time differs between runs. The two reads below take the page as it
        // is at that moment and so need this wait first.
        await Assertions.Expect(first.Locator(".outcome")).ToContainTextAsync("went out; 2 host calls followed within");
        Assert.Equal(["ShowToast", "ShowIndex"], await first.Locator(".outcome li .method").AllTextContentsAsync());
        Assert.All(await first.Locator(".outcome li .offset").AllTextContentsAsync(), offset => Assert.Matches(@"^\+\d+ ms$", offset));

        // The followers stay rows of their own too.
        await Assertions.Expect(page.Locator("li.call[data-direction='mirror']")).ToHaveCountAsync(2);

        // A new sent call ends the listing under the previous one. ExitUnity therefore belongs to
        // the second row alone, although it may arrive well within two seconds of the first call.
        var (second, _) = await SendFromComposerAsync(page, device, "{\"message\":\"two\"}");
        await device.MirrorAsync(Mirror("exit", "ExitUnity"));
        await Assertions.Expect(second.Locator(".outcome li .method")).ToHaveTextAsync(["ExitUnity"]);
        // Read after ExitUnity has appeared under the second row, so the first row's count of 2
        // shows that the later call was not added there as well.
        Assert.Equal(2, await first.Locator(".outcome li").CountAsync());
    }

    [Fact]
    public async Task AHostCallThatOvertakesTheConfirmationOfItsSentCallIsStillListedUnderIt()
    {
        // This relay only serves the page: the page's web socket is answered by the handler below,
        // so no device is connected and the timestamps are under the test's control.
        await using var relay = await RunningRelay.StartAsync();
        var page = await (await chromium.Browser.NewContextAsync()).NewPageAsync();
        var sends = 0;
        // One base time for all stamps, so the gaps between them are exact however long the
        // browser takes. Send number n, counted from 0, is stamped start + 500 * n.
        var start = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        // A relay of another make may confirm a sent call after the host call it caused: the second confirmation comes
        // after a call stamped later than it, in the same batch.
        await page.RouteWebSocketAsync(new Regex("/ws\\?"), socket => socket.OnMessage(frame =>
        {
            var message = JObject.Parse(frame.Text!);
            if ((string?)message["type"] == "pair")
            {
                // Claims an online device, which is what lets the page reach the "ab12: online"
                // status awaited further down.
                socket.Send(new JObject { ["type"] = "paired", ["code"] = "ab12", ["deviceOnline"] = true }.ToString());
                return;
            }

            // On the first send the stamp is start + 0. On the second it is start + 500, and the
            // host call it caused gets start + 505, which is the 5 ms expected in the outcome
            // text.
            var sent = new JObject { ["type"] = "sent", ["code"] = "ab12", ["time"] = start + 500 * sends, ["data"] = message["data"] };
            var caused = new JObject
            {
                ["type"] = "unity_message",
                ["code"] = "ab12",
                ["time"] = start + 500 * sends + 5,
                ["data"] = Mirror("caused", "ShowToast"),
            };
            // The counter goes up only here, after both stamps were computed from it. The first
            // send is answered with its confirmation alone; the second with an array in which the
            // host call stands before the confirmation.
            socket.Send((sends++ == 0 ? (JToken)sent : new JArray(caused, sent)).ToString());
        }));
        // Navigation comes after the route is set up, since only sockets opened after that are
        // intercepted.
        await page.GotoAsync(relay.Server.ToolAddress);
        await page.FillAsync("#code", "ab12");
        await page.ClickAsync("#pair");
        await Assertions.Expect(page.Locator("#device-status")).ToHaveTextAsync("ab12: online");

        await page.ClickAsync("#send");
        // Waits for the first confirmation to be drawn, so the two sends cannot end up in one
        // batch and the second reply is the only one out of order.
        await Assertions.Expect(page.Locator("li.call[data-direction='sent']")).ToHaveCountAsync(1);
        await page.ClickAsync("#send");

        var rows = page.Locator("li.call[data-direction='sent']");
        await Assertions.Expect(rows).ToHaveCountAsync(2);
        // The newest row is on top, so Nth(0) is the second send and Nth(1) the first. The host
        // call lies 505 ms after the first send, inside its two seconds, but the second send at
        // 500 ms claims it, and the first row reports none.
        await Assertions.Expect(rows.Nth(0).Locator(".outcome")).ToContainTextAsync("went out; 1 host call followed within 5 ms:");
        await Assertions.Expect(rows.Nth(0).Locator(".outcome li .method")).ToHaveTextAsync(["ShowToast"]);
        await Assertions.Expect(rows.Nth(1).Locator(".outcome")).ToHaveTextAsync("went out; no host call followed within 2 s");
    }

    [Fact]
    public async Task ABurstAfterASentCallIsCountedWholeAndListedUnderItOnlyInPart()
    {
        await using var relay = await RunningRelay.StartAsync();
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await device.RegisterAsync("ab12");
        var page = await OpenPairedAsync(relay, "ab12");

        var (row, _) = await SendFromComposerAsync(page, device, "{\"message\":\"burst\"}");
        // Sixty is ten more than the 50 calls a row lists, so the outcome has to show the full
        // count, 50 methods and a closing line for the other 10. The mirrored rows themselves are
        // not capped at 50.
        for (var n = 0; n < 60; n++)
        {
            await device.MirrorAsync(Mirror($"burst-{n}", "ShowLoading", new JObject { ["sequence"] = n }));
        }

        await Assertions.Expect(row.Locator(".outcome")).ToContainTextAsync("went out; 60 host calls followed within");
        await Assertions.Expect(row.Locator(".outcome li .method")).ToHaveCountAsync(50);
        await Assertions.Expect(row.Locator(".outcome li.more")).ToHaveTextAsync("… and 10 more, listed as rows of their own");
        await Assertions.Expect(page.Locator("li.call[data-direction='mirror']")).ToHaveCountAsync(60);
    }

    [Fact]
    public async Task ASentCallThatNothingFollowsSaysSoOnceTheWindowHasPassed()
    {
        await using var relay = await RunningRelay.StartAsync();
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await device.RegisterAsync("ab12");
        var page = await OpenPairedAsync(relay, "ab12");

        var (row, _) = await SendFromComposerAsync(page, device, "{\"message\":\"quiet\"}");

        // The timeout is shorter than the two-second window, so the interim text has to be seen
        // while the window is still open. The next expectation uses the default timeout, which is
        // long enough for the window to run out.
        await Assertions.Expect(row.Locator(".outcome")).ToHaveTextAsync("went out; watching for host calls…", new() { Timeout = 1500 });
        await Assertions.Expect(row.Locator(".outcome")).ToHaveTextAsync("went out; no host call followed within 2 s");
    }

    [Fact]
    public async Task ResendSendsTheRowsCallAgainUnderAFreshCallId()
    {
        await using var relay = await RunningRelay.StartAsync();
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await device.RegisterAsync("ab12");
        var page = await OpenPairedAsync(relay, "ab12");
        var (row, first) = await SendFromComposerAsync(page, device, "{\"message\":\"again\"}");

        await row.Locator("button[data-action='resend']").ClickAsync();

        // The original send was already read inside SendFromComposerAsync, so this line is the
        // resent call. Method and parameter must match the first, and only the call id may differ.
        var again = JObject.Parse(await device.ReadLineAsync());
        Assert.Equal("browser_message", (string?)again["type"]);
        Assert.Equal((string?)first["data"]!["methodName"], (string?)again["data"]!["methodName"]);
        Assert.Equal((string?)first["data"]!["parameter"], (string?)again["data"]!["parameter"]);
        Assert.NotEqual((string?)first["data"]!["callId"], (string?)again["data"]!["callId"]);
        await Assertions.Expect(page.Locator("li.call[data-direction='sent']")).ToHaveCountAsync(2);
    }

    [Fact]
    public async Task CopyPutsTheRowsCallRecordOnTheClipboard()
    {
        await using var relay = await RunningRelay.StartAsync();
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await device.RegisterAsync("ab12");
        // Reading the clipboard from script needs permission, which is granted per context, so
        // this test brings its own.
        var context = await chromium.Browser.NewContextAsync(new BrowserNewContextOptions { Permissions = ["clipboard-read", "clipboard-write"] });
        var page = await OpenPairedAsync(context, relay, "ab12");
        var record = Mirror("toast", "ShowToast", new JObject { ["type"] = "Info", ["text"] = "你好", ["displayTime"] = 2.5 });
        await device.MirrorAsync(record);

        var copy = page.Locator("li.call[data-call-id='toast'] button[data-action='copy']");
        await copy.ClickAsync();
        // The button changes its text once the copy is done; reading the clipboard before that
        // could return its earlier content.
        await Assertions.Expect(copy).ToHaveTextAsync("Copied");

        var copied = JObject.Parse(await page.EvaluateAsync<string>("navigator.clipboard.readText()"));
        // Compared as parsed JSON, so the indentation of the copied text does not matter. The
        // whole record counts, including its call id and the non-ASCII text.
        Assert.True(JToken.DeepEquals(record, copied), copied.ToString());
    }

    /// <summary>
    /// Every case filters the same five calls, two sent and three mirrored. Both filters must hold:
    /// "sent" with "toast" leaves 0, as ShowToast was mirrored. The method filter takes part of a
    /// name in any case, so "index" finds ShowIndex. The waiting count stays at 1 even when no row
    /// is shown, since it covers the calls that are filtered out too.
    /// </summary>
    [Theory]
    [InlineData("", "", "5 calls, 1 waiting for an answer", 5)]
    [InlineData("sent", "", "2 of 5 calls shown, 1 waiting for an answer", 2)]
    [InlineData("mirror", "", "3 of 5 calls shown, 1 waiting for an answer", 3)]
    [InlineData("mirror", "index", "1 of 5 calls shown, 1 waiting for an answer", 1)]
    [InlineData("sent", "toast", "0 of 5 calls shown, 1 waiting for an answer", 0)]
    public async Task TheDirectionAndMethodFiltersNarrowTheListAndTheCountSaysHowManyAreShown(
        string direction, string method, string counts, int shown)
    {
        await using var relay = await RunningRelay.StartAsync();
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await device.RegisterAsync("ab12");
        var page = await OpenPairedAsync(relay, "ab12");
        await SendFromComposerAsync(page, device, "{\"message\":\"a\"}");
        await device.MirrorAsync(Mirror("toast", "ShowToast"));
        await device.MirrorAsync(Mirror("index", "ShowIndex"));
        await device.MirrorAsync(Mirror("dialog", "ShowDialog"));
        await SendFromComposerAsync(page, device, "{\"message\":\"b\"}");
        // All five calls must be in before a filter is set, otherwise the counts below could be
        // compared with a list that is still growing.
        await Assertions.Expect(page.Locator("#counts")).ToHaveTextAsync("5 calls, 1 waiting for an answer");

        await page.SelectOptionAsync("#direction", direction);
        await page.FillAsync("#filter", method);

        await Assertions.Expect(page.Locator("#counts")).ToHaveTextAsync(counts);
        await Assertions.Expect(page.Locator("li.call:not(.hidden)")).ToHaveCountAsync(shown);
    }

    [Fact]
    public async Task CallsFromBeforePairingAreListedWhenThePagePairsAndThePageSaysWhereTheyCameFrom()
    {
        await using var relay = await RunningRelay.StartAsync();
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await device.RegisterAsync("ab12");
        await device.MirrorAsync(Mirror("early-init", "LifeCycleChanged", new JObject { ["status"] = "init" }));
        await device.MirrorAsync(Mirror("early-loading", "ShowLoading", new JObject { ["progress"] = 0.5 }));
        // Registering the same code again on the same connection must not cost the calls kept so
        // far: the notice still counts two.
        await device.RegisterAsync("ab12");

        var page = await OpenPairedAsync(relay, "ab12");

        await Assertions.Expect(page.Locator("#notice")).ToHaveTextAsync("2 calls ab12 made before this page paired were kept by the relay and are listed below.");
        // The list runs newest first, so ShowLoading, mirrored second, stands above
        // LifeCycleChanged.
        await Assertions.Expect(page.Locator("li.call .method")).ToHaveTextAsync(["ShowLoading", "LifeCycleChanged"]);
        await Assertions.Expect(page.Locator("li.call[data-call-id='early-init'] .answer")).ToHaveClassAsync("answer waiting");
    }

    /// <summary>
    /// One case on each side of the 900 px boundary used in the width check: at 1600 px the list
    /// must be wider than 1040 px, at 800 px wider than 720 px.
    /// </summary>
    [Theory]
    [InlineData(1600, 760)]
    [InlineData(800, 900)]
    public async Task TheListUsesThePagesWidth(int width, int height)
    {
        await using var relay = await RunningRelay.StartAsync();
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await device.RegisterAsync("ab12");
        var context = await chromium.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = width, Height = height } });
        var page = await OpenPairedAsync(context, relay, "ab12");
        // Eighty words joined by spaces come to 549 characters, enough to overflow the line at
        // both widths.
        var words = string.Join(' ', Enumerable.Range(0, 80).Select(n => $"word{n}"));
        await device.MirrorAsync(Mirror("long", "ShowToast", new JObject { ["text"] = words }));

        var summary = page.Locator("li.call[data-call-id='long'] summary");
        await Assertions.Expect(summary).ToBeVisibleAsync();
        var list = (await page.Locator("#calls").BoundingBoxAsync())!;
        var line = (await summary.BoundingBoxAsync())!;

        // The list takes most of the page, beside the composer or, on a narrow page, above it; the parameter's one line fills its column.
        Assert.True(list.Width > width * (width >= 900 ? 0.65 : 0.9), $"the list is {list.Width} px wide on a {width} px page");
        // The subtracted widths add up to 504 px, so a list of 1040 px needs a parameter line of
        // more than 536 px.
        Assert.True(line.Width > list.Width - 92 - 72 - 220 - 120, $"the parameter line is {line.Width} px of the list's {list.Width}");
        // Content wider than its box means the text runs on in one line and is cut off; wrapped
        // text would fit the width.
        Assert.True(await summary.EvaluateAsync<bool>("s => s.scrollWidth > s.clientWidth"), "the long parameter is cut to the line, not wrapped");
    }
}
