/*
 * Runs a player process, the relay and the tool page together and follows calls in both directions
 * between them. The player announces its code in its log; the test pairs the page with that code,
 * sends host messages to the player directly or through the composer, and waits for the matching
 * log lines or page rows. The first test follows single calls and one answer, the second sends
 * every composer template to a house that has been built.
 */
using Domora.Relay.Tests.Browser;
using Microsoft.Playwright;
using Newtonsoft.Json.Linq;

namespace Domora.Relay.Tests.EndToEnd;

[Collection(ChromiumCollection.Name)]
public class RelayEndToEndTests(Chromium chromium)
{
    [Fact]
    public async Task ThePlayerTheRelayAndThePageCarryCallsBothWays()
    {
        await using var relay = await RunningRelay.StartAsync();
        using var player = StdioPlayer.Start(relay.Server.DevicePort);
        // The code is chosen by the player, so it is cut out of the log line: whatever follows the
        // label, trimmed.
        var code = (await player.WaitForLogAsync("使用识别码: ")).Split("使用识别码: ")[1].Trim();
        await player.WaitForLogAsync("识别码注册成功: " + code);
        // Both ends must report the registration before the page pairs, as the page is expected to
        // find the device online.
        await relay.WaitForLogAsync($"registered under code {code}");

        var page = await chromium.Browser.NewPageAsync();
        await page.GotoAsync(relay.Server.ToolAddress);
        await page.FillAsync("#code", code);
        await page.ClickAsync("#pair");
        await Assertions.Expect(page.Locator("#device-status")).ToHaveTextAsync($"{code}: online");

        // The host's settings start the update pipeline, whose progress calls are mirrored to the page.
        player.Send("{\"callId\":\"1\",\"methodName\":\"InitData\",\"parameter\":\"{\\\"settings\\\":{\\\"showDebug\\\":true}}\"}");
        // Progress may be reported several times, and an expectation on one element needs a single
        // match, hence First. The longer timeout leaves room for the pipeline to start.
        var progress = page.Locator("li.call[data-method='ShowLoading']").First;
        await Assertions.Expect(progress).ToBeAttachedAsync(new() { Timeout = 15_000 });
        var hostCall = JObject.Parse(await player.WaitForCallAsync("\"ShowLoading\""));
        // Looks for the id taken from the player's own output, which ties the row on the page to
        // that very call.
        await Assertions.Expect(page.Locator($"li.call[data-call-id='{hostCall["callId"]}']")).ToBeAttachedAsync();

        // A PrintMessage typed into the composer reaches the module as a host call.
        await page.FillAsync("#parameter", "{\"message\":\"e2e 你好\"}");
        await page.ClickAsync("#send");
        await player.WaitForLogAsync("Unity received message from Native: {\"message\":\"e2e 你好\"}");

        // An answer from the composer reaches the module's answer handler with its call id.
        var init = JObject.Parse(player.Calls.First());
        Assert.Equal("LifeCycleChanged", (string?)init["methodName"]);
        await page.SelectOptionAsync("#method", "OnNativeResult");
        await page.FillAsync("#parameter", new JObject { ["callId"] = init["callId"], ["data"] = "ok" }.ToString());
        await page.ClickAsync("#send");
        // The composer was filled with indented JSON, but the log is expected to show it compact,
        // so the layout does not survive the trip.
        await player.WaitForLogAsync($"Unity received [OnNativeResult] from Native: {{\"callId\":\"{init["callId"]}\",\"data\":\"ok\"}}");

        Assert.Equal(0, player.Finish());
    }

    [Fact]
    public async Task EachComposerTemplateIsTakenByTheHouseLogicWithoutAWarning()
    {
        await using var relay = await RunningRelay.StartAsync();
        using var player = StdioPlayer.Start(relay.Server.DevicePort);
        var code = (await player.WaitForLogAsync("使用识别码: ")).Split("使用识别码: ")[1].Trim();
        await player.WaitForLogAsync("识别码注册成功: " + code);

        // The templates are written for the sample house, which the host sends first.
        var house = JObject.Parse(await File.ReadAllTextAsync(Path.Combine(RepositoryFolder.Root, "samples", "house.json")));
        var init = new JObject { ["settings"] = new JObject { ["showDebug"] = true }, ["house"] = house };
        // The parameter is itself JSON text inside the message. Formatting.None keeps the whole
        // message on one line.
        player.Send(new JObject { ["callId"] = "host-1", ["methodName"] = "InitData", ["parameter"] = init.ToString(Newtonsoft.Json.Formatting.None) }.ToString(Newtonsoft.Json.Formatting.None));
        // The returned position in the log serves twice: as the starting point for the waits below
        // and as the cut before the final check for warnings.
        var built = await player.WaitForLogAfterAsync(0, "[SceneLoaderManager] built ");

        var page = await chromium.Browser.NewPageAsync();
        await page.GotoAsync(relay.Server.ToolAddress);
        await page.FillAsync("#code", code);
        await page.ClickAsync("#pair");
        await Assertions.Expect(page.Locator("#device-status")).ToHaveTextAsync($"{code}: online");

        // Sent in the table's order, as the composer lists them: each leaves the house fit for the ones after it.
        var table = JObject.Parse(await File.ReadAllTextAsync(Path.Combine(RepositoryFolder.Root, "docs", "host-calls.json")));
        var mark = built;
        foreach (var call in ((JArray)table["inbound"]!).Cast<JObject>())
        {
            var name = (string)call["name"]!;
            await page.SelectOptionAsync("#method", name);
            await page.ClickAsync("#send");
            await Assertions.Expect(page.Locator("#composer-status")).ToContainTextAsync($"Sent {name} at");
            var received = name == "PrintMessage" ? "Unity received message from Native: " : $"Unity received [{name}] from Native";
            // The mark moves past each match, so a line logged for an earlier call cannot satisfy
            // the wait for a later one.
            mark = await player.WaitForLogAfterAsync(mark, received);
            // Calls without a logicMethod in the table skip this wait, and their receipt in the
            // log is enough.
            if ((string?)call["logicMethod"] is { } logicMethod)
            {
                mark = await player.WaitForLogAfterAsync(mark, $"[BridgeAction] {logicMethod}: ");
            }
        }

        // The house logic's own reply to SaveBtnClicked is shown under the call that caused it.
        var save = page.Locator("li.call[data-direction='sent'][data-method='SaveBtnClicked'] .outcome");
        await Assertions.Expect(save.Locator("li .method")).ToHaveTextAsync(["SaveHouseStructure"]);

        // Lines up to the house being built are left out, so start-up messages do not count. After
        // that, each [BridgeAction] line must be at info level, and no line may start as a warning
        // or an error.
        var lines = player.Log.Skip(built).ToList();
        Assert.DoesNotContain(lines, line => line.Contains("[BridgeAction]", StringComparison.Ordinal) && !line.StartsWith("[info] ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, line => line.StartsWith("[warning] ", StringComparison.Ordinal) || line.StartsWith("[error] ", StringComparison.Ordinal));
        Assert.Equal(0, player.Finish());
    }
}
