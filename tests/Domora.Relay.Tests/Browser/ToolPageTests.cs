/*
 * Checks the tool page's main paths in a browser: pairing, mirrored calls, sending from the
 * composer, matching answers to waiting calls, and the notices for refused input and refused
 * devices. A fake device plays the module: the tests mirror host calls through it and read what
 * the page sent as lines of JSON. The last two tests hold the page against docs/host-calls.json,
 * the table naming the inbound and outbound calls, so a change to that table shows up here. Page
 * expectations retry until they hold, whereas plain reads such as AllTextContentsAsync do not, so
 * they follow an expectation that has waited for the rows.
 */
using Microsoft.Playwright;
using Newtonsoft.Json.Linq;

namespace Domora.Relay.Tests.Browser;

[Collection(ChromiumCollection.Name)]
public class ToolPageTests(Chromium chromium)
{
    private static JObject Mirror(string callId, string method, JObject parameter) =>
        new() { ["callId"] = callId, ["methodName"] = method, ["parameter"] = parameter };

    /// <summary>
    /// The fixed viewport also sets the size of the screenshot taken in the first test. The code
    /// must belong to a registered device, or the wait for the online status times out.
    /// </summary>
    private static async Task<IPage> OpenPairedAsync(Chromium chromium, RunningRelay relay, string code)
    {
        var page = await chromium.Browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 760 } });
        await page.GotoAsync(relay.Server.ToolAddress);
        await page.FillAsync("#code", code);
        await page.ClickAsync("#pair");
        await Assertions.Expect(page.Locator("#device-status")).ToHaveTextAsync($"{code}: online");
        return page;
    }

    [Fact]
    public async Task ThePagePairsShowsMirroredCallsSendsFromTheComposerAndPairsAnswers()
    {
        await using var relay = await RunningRelay.StartAsync();
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await device.RegisterAsync("ab12");
        var page = await OpenPairedAsync(chromium, relay, "ab12");

        await device.MirrorAsync(Mirror("call-init", "LifeCycleChanged", new JObject { ["status"] = "init" }));
        await device.MirrorAsync(Mirror("call-toast", "ShowToast", new JObject { ["type"] = "Info", ["text"] = "你好", ["displayTime"] = 2.5 }));

        var init = page.Locator("li.call[data-call-id='call-init']");
        await Assertions.Expect(init.Locator(".method")).ToHaveTextAsync("LifeCycleChanged");
        await Assertions.Expect(init.Locator(".answer")).ToHaveClassAsync("answer waiting");
        // A call that expects no answer carries no answer element at all, as opposed to one in
        // another state.
        await Assertions.Expect(page.Locator("li.call[data-call-id='call-toast'] .answer")).ToHaveCountAsync(0);

        // Parameters are folded until clicked.
        var toastParameter = page.Locator("li.call[data-call-id='call-toast'] details pre");
        await Assertions.Expect(toastParameter).Not.ToBeVisibleAsync();
        await page.ClickAsync("li.call[data-call-id='call-toast'] details summary");
        await Assertions.Expect(toastParameter).ToContainTextAsync("\"text\": \"你好\"");

        // The composer starts on PrintMessage; the device receives it as one browser_message.
        await Assertions.Expect(page.Locator("#method")).ToHaveValueAsync("PrintMessage");
        await page.ClickAsync("#send");
        // Waits for the line the click produced. Each send has to be read off in turn, or the
        // later read for the answer would return this call instead.
        var printed = JObject.Parse(await device.ReadLineAsync());
        Assert.Equal("browser_message", (string?)printed["type"]);
        Assert.Equal("PrintMessage", (string?)printed["data"]!["methodName"]);
        // The parameter travels as a string holding JSON, not as a nested object, so it is parsed
        // a second time before its message can be read.
        Assert.Equal("来自浏览器的问候", (string?)JObject.Parse((string)printed["data"]!["parameter"]!)["message"]);
        // Mirrored only after the device has received PrintMessage, so the page lists it as a host
        // call that followed that send.
        await device.MirrorAsync(Mirror("call-index", "ShowIndex", new JObject { ["page"] = "home" }));
        var print = page.Locator("li.call[data-direction='sent'][data-method='PrintMessage']");
        await Assertions.Expect(print.Locator(".outcome li .method")).ToHaveTextAsync(["ShowIndex"]);

        // Answering the waiting call from its row pairs the answer with it.
        await init.Locator(".answer button").ClickAsync();
        await Assertions.Expect(page.Locator("#method")).ToHaveValueAsync("OnNativeResult");
        // The answer is matched through the callId inside its parameter, here call-init, and not
        // through the id of the OnNativeResult call that carries it.
        await page.FillAsync("#parameter", "{\"callId\":\"call-init\",\"data\":\"ok\"}");
        await page.ClickAsync("#send");
        var answer = JObject.Parse(await device.ReadLineAsync());
        Assert.Equal("OnNativeResult", (string?)answer["data"]!["methodName"]);
        await Assertions.Expect(init.Locator(".answer")).ToHaveClassAsync("answer answered");
        await Assertions.Expect(init.Locator(".answer")).ToContainTextAsync("answered after");

        // This text appears only when the two-second window after the answer has passed. Waiting
        // for it means the screenshot shows settled outcomes instead of one still being watched.
        await Assertions.Expect(page.Locator("li.call[data-method='OnNativeResult'] .outcome")).ToContainTextAsync("no host call followed");
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = RepositoryFolder.ScreenshotPath("relay-tool.png") });

        // The filter hides every other method.
        await page.FillAsync("#filter", "lifecycle");
        await Assertions.Expect(page.Locator("li.call:not(.hidden)")).ToHaveCountAsync(1);
        await Assertions.Expect(page.Locator("li.call:not(.hidden) .method")).ToHaveTextAsync("LifeCycleChanged");
    }

    [Fact]
    public async Task TheComposerRefusesAParameterThatIsNotAJsonObject()
    {
        await using var relay = await RunningRelay.StartAsync();
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await device.RegisterAsync("ab12");
        var page = await OpenPairedAsync(chromium, relay, "ab12");

        // Valid JSON, but an array, so the refusal is about the kind of value and not about
        // syntax.
        await page.FillAsync("#parameter", "[1, 2]");
        await page.ClickAsync("#send");

        await Assertions.Expect(page.Locator("#composer-status")).ToHaveTextAsync("The parameter must be a JSON object.");
        // The message alone would not prove that nothing was sent, so the device must also receive
        // nothing for 300 ms.
        Assert.True(await device.StaysSilentAsync(TimeSpan.FromMilliseconds(300)));
    }

    [Fact]
    public async Task AnAnswerWithoutDataMarksItsCallAnsweredAndTheRestOfTheBatchIsDrawn()
    {
        await using var relay = await RunningRelay.StartAsync();
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await device.RegisterAsync("ab12");
        var page = await OpenPairedAsync(chromium, relay, "ab12");
        var errors = new List<string>();
        // Collects uncaught script errors. It is attached before the calls arrive, so an error
        // thrown while drawing them is caught.
        page.PageError += (_, error) => errors.Add(error);

        // All three arrive within one drawing batch.
        await device.MirrorAsync(Mirror("call-init", "LifeCycleChanged", new JObject { ["status"] = "init" }));
        // Names the call it answers but has no data key, which the page must show as "(none)"
        // while still marking call-init as answered.
        await device.MirrorAsync(Mirror("answer-1", "OnNativeResult", new JObject { ["callId"] = "call-init" }));
        await device.MirrorAsync(Mirror("call-after", "ShowIndex", new JObject()));

        // The last call of the three is awaited first: its row shows that drawing went on past the
        // answer without data.
        await Assertions.Expect(page.Locator("li.call[data-call-id='call-after'] .method")).ToHaveTextAsync("ShowIndex");
        var answer = page.Locator("li.call[data-call-id='call-init'] .answer");
        await Assertions.Expect(answer).ToHaveClassAsync("answer answered");
        await Assertions.Expect(answer).ToContainTextAsync("answer: (none)");
        // Checked at the end, when all three calls have had their effect on the page and an error
        // from drawing them would have been recorded.
        Assert.Empty(errors);
    }

    [Fact]
    public async Task ASecondDeviceRefusedTheSameCodeIsShownOnThePage()
    {
        await using var relay = await RunningRelay.StartAsync();
        using var first = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await first.RegisterAsync("ab12");
        var page = await OpenPairedAsync(chromium, relay, "ab12");
        using var second = await FakeDevice.ConnectAsync(relay.Server.DevicePort);

        // The page is already paired at this point, so the refusal has to reach it as live news.
        // The first device keeps the code, which is why the status still begins with "ab12:
        // online".
        await second.RegisterAsync("ab12");

        await Assertions.Expect(page.Locator("#notice")).ToContainTextAsync("asked for code ab12 and was refused");
        await Assertions.Expect(page.Locator("#device-status")).ToHaveTextAsync("ab12: online, a second device refused");
    }

    [Fact]
    public async Task TheComposerOffersEachInboundCallOfTheTableWithItsExampleAsTemplate()
    {
        await using var relay = await RunningRelay.StartAsync();
        // No device and no pairing: the composer's methods and templates must be there as soon as
        // the page has loaded.
        var page = await chromium.Browser.NewPageAsync();
        await page.GotoAsync(relay.Server.ToolAddress);
        var table = JObject.Parse(await File.ReadAllTextAsync(Path.Combine(RepositoryFolder.Root, "docs", "host-calls.json")));
        var inbound = ((JArray)table["inbound"]!).Cast<JObject>().ToList();

        await Assertions.Expect(page.Locator("#method option")).ToHaveCountAsync(inbound.Count);
        // Pins the size of the table itself, so adding or removing an inbound call means changing
        // this number too.
        Assert.Equal(25, inbound.Count);
        // Compares in order as well as by name: the composer must list the calls as the table
        // does.
        Assert.Equal(inbound.Select(call => (string)call["name"]!), await page.Locator("#method option").AllTextContentsAsync());
        foreach (var call in inbound)
        {
            await page.SelectOptionAsync("#method", (string)call["name"]!);
            // Choosing a method replaces the parameter text with that call's example. It is parsed
            // before comparing, so the page may lay out the JSON as it likes.
            var template = JToken.Parse(await page.InputValueAsync("#parameter"));
            Assert.True(JToken.DeepEquals(call["example"], template), $"{call["name"]}: {template}");
        }
    }

    [Fact]
    public async Task TheTablesOutboundCallsThatExpectAnAnswerAreTheOnesMarkedWaiting()
    {
        await using var relay = await RunningRelay.StartAsync();
        using var device = await FakeDevice.ConnectAsync(relay.Server.DevicePort);
        await device.RegisterAsync("ab12");
        var page = await OpenPairedAsync(chromium, relay, "ab12");
        var table = JObject.Parse(await File.ReadAllTextAsync(Path.Combine(RepositoryFolder.Root, "docs", "host-calls.json")));
        var outbound = ((JArray)table["outbound"]!).Cast<JObject>().ToList();

        foreach (var call in outbound)
        {
            // The table's name serves as the method and, with a prefix, as the call id. The
            // parameter is empty because only the method decides whether an answer is expected.
            await device.MirrorAsync(Mirror("call-" + call["name"], (string)call["name"]!, new JObject()));
        }

        // All rows must be present before the next line reads the waiting ones, since that read
        // happens once and does not retry.
        await Assertions.Expect(page.Locator("li.call")).ToHaveCountAsync(outbound.Count);
        var waiting = await page.Locator("li.call:has(.answer.waiting)").EvaluateAllAsync<string[]>("rows => rows.map(r => r.dataset.method)");
        // Both sides are sorted, because the page lists the newest call first and the table has
        // its own order.
        Assert.Equal(outbound.Where(call => (bool)call["expectsAnswer"]!).Select(call => (string)call["name"]!).Order(), waiting.Order());
    }
}
