/*
 * Checks the JSON text that NativeMethods calls send to the host channel and the copy handed to a
 * remote link when one is running. Each test builds its own ModuleHarness first, because the calls
 * are static and find their channel, link, log and pending callbacks through shared state. It then
 * makes the call and reads back what the recording channel, the recording link and the log
 * captured. One theory walks the Catalogue rows for the exact envelope. The remaining tests cover
 * call identifiers, the mirrored form, logging, and what still works when the link or the host
 * channel is absent or fails.
 */
using System.Text.RegularExpressions;
using Domora.Engine.HostApp;
using Domora.Engine.Logging;
using NativeMethod;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Domora.Module.Tests.Bridge;

public partial class NativeMethodsTests
{
    /// <summary>
    /// Each row holds the method name expected in the envelope, a delegate that makes the call, and
    /// the exact argument JSON. The text is compared character by character, so key order matters
    /// and a null property must be left out: room "a" with a null name gives
    /// {"id":"a","matched":false}. "{}" and null are different expectations, since ShowIndex sends
    /// an empty object as text while DismissLoading sends a JSON null. Building the rows calls
    /// nothing; the delegates run later, inside the test's harness.
    /// </summary>
    public static TheoryData<string, Action, string?> Catalogue => new()
    {
        { "ShowIndex", NativeMethods.ShowIndex, "{}" },
        { "ExitUnity", NativeMethods.ExitUnity, "{}" },
        { "OpenCard", () => NativeMethods.OpenCard(["d1", "d2"]), "{\"dids\":[\"d1\",\"d2\"]}" },
        { "OpenRoom", () => NativeMethods.OpenRoom("r1", ["d1"]), "{\"roomId\":\"r1\",\"dids\":[\"d1\"]}" },
        {
            "MatchRooms", () => NativeMethods.MatchRooms("r1", [new Room { id = "a", name = null, matched = false }, new Room { id = "b", name = "厨房", matched = true }]),
            "{\"currentRoom\":\"r1\",\"rooms\":[{\"id\":\"a\",\"matched\":false},{\"id\":\"b\",\"name\":\"厨房\",\"matched\":true}]}"
        },
        { "MergeRooms", () => NativeMethods.MergeRooms("r1", []), "{\"currentRoom\":\"r1\",\"rooms\":[]}" },
        {
            "UpdateFloorInEditor", () => NativeMethods.UpdateFloorInEditor("f1", [new Floor { id = "f1", name = "一楼" }]),
            "{\"currentFloor\":\"f1\",\"floors\":[{\"id\":\"f1\",\"name\":\"一楼\"}]}"
        },
        { "UpdateFloor", () => NativeMethods.UpdateFloor("f2"), "{\"id\":\"f2\"}" },
        { "SaveHouseStructure", () => NativeMethods.SaveHouseStructure("{\"walls\":[]}"), "{\"houseStructure\":\"{\\\"walls\\\":[]}\"}" },
        { "IlluminationSceneButtonClicked", () => NativeMethods.IlluminationSceneButtonClicked("s1", "on"), "{\"id\":\"s1\",\"btn\":\"on\"}" },
        { "SunshadeSceneButtonClicked", () => NativeMethods.SunshadeSceneButtonClicked("s1", 2), "{\"id\":\"s1\",\"status\":2}" },
        { "ShowToast", () => NativeMethods.ShowToast("Info", "已保存", 2.5f), "{\"type\":\"Info\",\"text\":\"已保存\",\"displayTime\":2.5}" },
        { "ShowDialog", () => NativeMethods.ShowDialog(1, "t", "c", ["ok", "no"]), "{\"type\":1,\"title\":\"t\",\"content\":\"c\",\"btnsText\":[\"ok\",\"no\"]}" },
        { "ShowLoading", () => NativeMethods.ShowLoading("T", 30), "{\"text\":\"T\",\"progress\":30}" },
        { "DismissLoading", NativeMethods.DismissLoading, null },
        { "TriggerHapticFeedback", () => NativeMethods.TriggerHapticFeedback("LongPress"), "{\"iosType\":\"1\",\"androidType\":\"0\"}" },
        { "LifeCycleChanged", () => NativeMethods.LifeCycleChanged("pause"), "{\"status\":\"pause\"}" },
        { "EventTrack", () => NativeMethods.EventTrack(new JObject { ["page"] = "home", ["n"] = 1 }, "click"), "{\"params\":{\"page\":\"home\",\"n\":1},\"type\":\"click\"}" },
        { "ErrorOccured", () => NativeMethods.ErrorOccured("坏了"), "{\"msg\":\"坏了\"}" },
        { "ValidationChanged", () => NativeMethods.ValidationChanged([1, 2], ["x", "y"]), "{\"types\":[1,2],\"msgs\":[\"x\",\"y\"]}" },
        { "SettingChanged", () => NativeMethods.SettingChanged("high", false), "{\"quality\":\"high\",\"draftFlag\":false}" },
        { "LogInfo", () => NativeMethods.LogInfo("cam", "info", "ready"), "{\"tag\":\"cam\",\"level\":\"info\",\"content\":\"ready\"}" },
        { "OpenFilePicker", () => NativeMethods.OpenFilePicker("P"), "{\"parameter\":\"P\"}" },
        { "GetInitParameter", () => NativeMethods.GetInitParameter("house"), "{\"parameter\":\"house\"}" },
        { "ShowHostWindow", NativeMethods.ShowHostWindow, null },
        { "DeviceTabExposed", () => NativeMethods.DeviceTabExposed("d9"), "{\"id\":\"d9\"}" },
    };

    /// <summary>
    /// Accepts the hyphenated 8-4-4-4-12 GUID layout in lower-case hex, so upper-case digits or
    /// surrounding braces fail.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex CallIdForm();

    /// <summary>
    /// The whole envelope is compared as one string, which fixes the key order callId, methodName,
    /// parameter and rules out added whitespace. A JObject comparison would let both of those
    /// change unnoticed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Catalogue))]
    public void EachOperationSendsItsNameAndArgumentObjectInACompactEnvelope(string methodName, Action call, string? argumentObject)
    {
        using var m = new ModuleHarness();

        call();

        // Assert.Single requires exactly one host call and also returns it, so an operation that
        // sent two messages would fail here.
        var (className, hostMethod, text) = Assert.Single(m.HostCalls.Calls);
        Assert.Equal("com.kelvane.domora.NativeBridge", className);
        Assert.Equal("callNativeMethod", hostMethod);
        // The identifier differs on every run, so it is read out of the sent text and its form
        // checked before it goes into the expected string.
        var callId = (string)JObject.Parse(text)["callId"]!;
        Assert.Matches(CallIdForm(), callId);
        // The argument object travels as a JSON string inside the envelope, so it is quoted a
        // second time: {"id":"f2"} becomes "{\"id\":\"f2\"}". A null row becomes the bare word
        // null, without quotes.
        var parameter = argumentObject is null ? "null" : JsonConvert.ToString(argumentObject);
        Assert.Equal($"{{\"callId\":\"{callId}\",\"methodName\":\"{methodName}\",\"parameter\":{parameter}}}", text);
    }

    /// <summary>
    /// Two identical calls must still differ in callId, because CallbackStore finds the waiting
    /// callback by that value.
    /// </summary>
    [Fact]
    public void EveryCallGetsAFreshIdentifier()
    {
        using var m = new ModuleHarness();

        NativeMethods.ShowIndex();
        NativeMethods.ShowIndex();

        Assert.NotEqual((string?)JObject.Parse(m.HostCalls.Calls[0].Argument)["callId"], (string?)JObject.Parse(m.HostCalls.Calls[1].Argument)["callId"]);
    }

    /// <summary>
    /// The link gets a JObject whose parameter is a nested object, where the host gets the same
    /// argument as quoted text. The two also differ when there is no argument: DismissLoading sends
    /// null to the host but an empty object to the link.
    /// </summary>
    [Fact]
    public void TheRemoteLinkGetsTheMirrorFormBeforeTheHostIsCalled()
    {
        using var m = new ModuleHarness();
        var link = m.AddRemoteLink();
        // Cleared after the link is added, so that the closing check for errors covers just the
        // two calls below.
        m.Log.Clear();

        NativeMethods.ShowLoading("正在加载程序", 30);
        NativeMethods.DismissLoading();

        Assert.Equal(2, link.Sent.Count);
        var loading = link.Sent[0];
        // Both sides carry the same callId, so a mirrored call can be matched to its host call.
        Assert.Equal(JObject.Parse(m.HostCalls.Calls[0].Argument)["callId"], loading["callId"]);
        Assert.Equal(JTokenType.Object, loading["parameter"]!.Type);
        Assert.True(JToken.DeepEquals(JObject.Parse("{\"text\":\"正在加载程序\",\"progress\":30}"), loading["parameter"]));
        Assert.Equal(JTokenType.Null, m.HostCalls.Last["parameter"]!.Type);
        Assert.True(JToken.DeepEquals(new JObject(), link.Sent[1]["parameter"]));
        Assert.Empty(m.Log.MessagesAt(LogLevel.Error));
    }

    /// <summary>
    /// A working link is added so that an empty Sent list shows LogInfo bypassing it, not a link
    /// that was missing.
    /// </summary>
    [Fact]
    public void LogInfoReachesTheHostButNeverTheRemoteLink()
    {
        using var m = new ModuleHarness();
        var link = m.AddRemoteLink();

        NativeMethods.LogInfo("tag", "info", "text");

        Assert.Empty(link.Sent);
        Assert.Single(m.HostCalls.Calls);
    }

    /// <summary>
    /// Two calls give one error because ShowIndex tries the link and LogInfo does not. The host
    /// count of 2 shows that the failed send does not stop the call.
    /// </summary>
    [Fact]
    public void WithoutARemoteLinkEachCallLogsOneSendErrorAndStillReachesTheHost()
    {
        using var m = new ModuleHarness();

        NativeMethods.ShowIndex();
        NativeMethods.LogInfo("tag", "info", "text");

        Assert.Equal(["TCP Send Error: remote link client is not running"], m.Log.MessagesAt(LogLevel.Error));
        Assert.Equal(2, m.HostCalls.Calls.Count);
    }

    /// <summary>
    /// FailWith makes the recording link throw before it stores anything. The exception's message
    /// follows the usual prefix in the log, and the host call still goes out.
    /// </summary>
    [Fact]
    public void AFailingRemoteLinkIsLoggedWithItsMessage()
    {
        using var m = new ModuleHarness();
        m.AddRemoteLink().FailWith = "relay gone";

        NativeMethods.ShowIndex();

        Assert.Equal(["TCP Send Error: relay gone"], m.Log.MessagesAt(LogLevel.Error));
        Assert.Single(m.HostCalls.Calls);
    }

    [Fact]
    public void TheHostCallIsLoggedWithItsTime()
    {
        using var m = new ModuleHarness();
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        NativeMethods.ShowIndex();

        // Everything after this prefix must parse as Unix milliseconds, and the value must lie
        // between the clock readings taken before and after the call.
        const string prefix = "Calling Android method: ShowIndex at time: ";
        var line = Assert.Single(m.Log.MessagesAt(LogLevel.Info));
        Assert.StartsWith(prefix, line);
        Assert.InRange(long.Parse(line[prefix.Length..]), before, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }

    /// <summary>
    /// With no channel the call fails softly: a line at Info level, nothing at Error, and no
    /// exception for the caller. The callback is not removed, so a later answer under the same
    /// callId is still delivered.
    /// </summary>
    [Fact]
    public void WithoutAHostChannelTheCallIsLostAtInformationLevelAndItsCallbackStaysRegistered()
    {
        using var m = new ModuleHarness();
        var link = m.AddRemoteLink();
        HostChannel.Install(null);
        var answers = new List<string>();

        NativeMethods.GetInitParameter("house", answers.Add);

        Assert.Contains("Unity Call Android Error: no host channel is installed to call com.kelvane.domora.NativeBridge.callNativeMethod", m.Log.MessagesAt(LogLevel.Info));
        Assert.Empty(m.Log.MessagesAt(LogLevel.Error));
        // The host recorded nothing here, so the callId has to come from the copy that the link
        // received.
        CallbackStore.Invoke((string)Assert.Single(link.Sent)["callId"]!, "late");
        Assert.Equal(["late"], answers);
    }
}
