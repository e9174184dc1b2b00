using CsCheck;
using Domora.Testing;

namespace Domora.Module.Tests.Bridge;

/// <summary>Mutated host call texts fed to the bridge's entry point: nothing may escape, and the bridge keeps serving.</summary>
public class HostTextFuzzTests
{
    private const int BatchSize = 100;

    private static readonly string Room = "{\"id\":\"r1\",\"name\":\"客厅\",\"dids\":[\"d1\",\"d2\"],\"pos\":{\"x\":1.5,\"y\":0,\"z\":-2}}";

    /// <summary>
    /// The seeds cover object, array, plain text and null parameters, so mutation starts from
    /// several valid request forms.
    /// </summary>
    private static readonly string[] Corpus =
    [
        ModuleHarness.Request("PrintMessage", "hello"),
        ModuleHarness.Request("InitData", "{\"showDebug\":true,\"orientation\":\"landscape\",\"house\":" + Room + "}"),
        ModuleHarness.Request("OnNativeResult", "{\"callId\":\"c-1\",\"data\":{\"rooms\":[" + Room + "]}}"),
        ModuleHarness.Request("UpdateDeviceState", "{\"did\":\"d1\",\"props\":[{\"siid\":2,\"piid\":1,\"value\":true}]}"),
        ModuleHarness.Request("ChangeTab", "{\"tab\":2}"),
        ModuleHarness.Request("FocusToDevice", "{\"did\":\"d1\"}"),
        ModuleHarness.Request("UpdateFloor", "{\"id\":\"f1\",\"rooms\":[" + Room + "]}"),
        ModuleHarness.Request("UpdateRegion", Room),
        ModuleHarness.Request("ChangeFloor", "{\"id\":\"f2\"}"),
        ModuleHarness.Request("WholeHouseEnter", null),
        ModuleHarness.Request("SunshadeSceneEnter", "{\"status\":1}"),
        ModuleHarness.Request("UpdateSetting", "{\"quality\":\"high\",\"draftFlag\":false}"),
        ModuleHarness.Request("DeleteFloor", "{\"id\":\"f1\"}"),
        ModuleHarness.Request("SaveBtnClicked", "{}"),
        ModuleHarness.Request("NavigationTabClicked", "[1,2,3]"),
    ];

    [Fact]
    public void MutatedHostTextsNeverEscapeTheBridgeAndAValidCallIsServedAfterEachBatch()
    {
        using var m = new ModuleHarness();
        var logic = m.LoadLogic();
        var bridge = UnityBridge.Instance;
        var batch = 0;

        TextMutation.Of(Corpus).Array[BatchSize].Sample(texts =>
        {
            // Clearing per batch keeps the recorded lists from growing over the run and limits the
            // marker check to this batch's lines.
            m.Log.Clear();
            m.HostCalls.Calls.Clear();
            logic.Calls.Clear();
            foreach (var text in texts)
            {
                bridge.CallUnityMethod(text);
            }

            // The counter makes each marker different, so a line from another batch cannot satisfy
            // the check.
            var marker = "still serving " + batch++;
            bridge.CallUnityMethod(ModuleHarness.Request("PrintMessage", marker));
            Assert.Contains("Unity received message from Native: " + marker, m.Log.Messages);
        }, iter: Math.Max(1, TextMutation.TextCount / BatchSize), threads: 1);

        // The division rounds down and at least one batch runs: a TextCount of 250 gives 2
        // batches, and 50 still gives 1.
        Assert.Equal(Math.Max(1, TextMutation.TextCount / BatchSize), batch);
    }
}
