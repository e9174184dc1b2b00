/*
 * Checks how UnityMethodRegistry finds the logic by reflection and forwards calls to it.
 * RefreshBridgeActionAccess looks the type up by name, while InitializeBridgeActionReflection
 * takes a delegate that supplies it, which lets tests offer faulty shapes or null. One of the two
 * has to run before InvokeBridgeActionMethod can reach a target. Failures are expected as error
 * lines, not exceptions. The registry's state is static, so each test starts with a ModuleHarness,
 * which resets it.
 */
using Domora.Engine.Logging;
using Newtonsoft.Json.Linq;

namespace Domora.Module.Tests.Bridge;

public class ForwardingTests
{
    private const string Data = "{\"id\":\"d1\"}";

    [Fact]
    public void BeforeTheLogicIsLoadedForwardedCallsAreDroppedWithAnError()
    {
        using var m = new ModuleHarness();
        _ = UnityBridge.Instance;
        m.Log.Clear();

        UnityMethodRegistry.Invoke(ModuleHarness.Request("UpdateDeviceState", Data));

        Assert.Equal(["[UnityMethodRegistry] BridgeAction instance is null when calling UpdateDeviceState"], m.Log.MessagesAt(LogLevel.Error));
        // The logic object exists throughout, so the empty list shows that the call was lost
        // because the registry had not looked it up yet.
        Assert.Empty(BridgeAction.Instance!.Calls);
    }

    [Fact]
    public void TheLogicIsFoundByItsBareNameAndRefreshingTwiceCachesEachMethodOnce()
    {
        using var m = new ModuleHarness();
        _ = UnityBridge.Instance;
        m.Log.Clear();

        UnityMethodRegistry.RefreshBridgeActionAccess();
        UnityMethodRegistry.RefreshBridgeActionAccess();
        UnityMethodRegistry.InvokeBridgeActionMethod("UpdateDeviceState", [new JObject()]);
        UnityMethodRegistry.InvokeBridgeActionMethod("SaveBtnClicked", []);

        var refresh = new[] { "[UnityMethodRegistry] Refreshing BridgeAction access...", "[UnityMethodRegistry] BridgeAction Instance found via reflection" };
        // The whole log is compared after both invocations, so the second refresh may not complain
        // about methods already cached, and a successful call may not log anything.
        Assert.Equal([.. refresh, .. refresh], m.Log.Messages);
        Assert.Equal(["UpdateDeviceState", "SaveBtnClicked"], BridgeAction.Instance!.Calls.Select(c => c.Method));
    }

    [Fact]
    public void AnInstancePropertyThatYieldsNothingStillLogsAsFoundAndEveryCallIsLost()
    {
        using var m = new ModuleHarness();
        // This must follow the harness, whose constructor assigns a new object, and come before
        // the refresh that reads the property.
        BridgeAction.Instance = null;
        m.Log.Clear();

        UnityMethodRegistry.RefreshBridgeActionAccess();
        UnityMethodRegistry.InvokeBridgeActionMethod("InitData", [new JObject()]);

        // The "found" line depends on the property existing, not on its value; the null only shows
        // when a method is called.
        Assert.Contains("[UnityMethodRegistry] BridgeAction Instance found via reflection", m.Log.MessagesAt(LogLevel.Info));
        Assert.Equal(["[UnityMethodRegistry] BridgeAction instance is null when calling InitData"], m.Log.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void EachContractMistakeOfTheLogicCostsOnlyItsOwnCalls()
    {
        using var m = new ModuleHarness();
        var logic = PartialLogic.Instance;
        // This object is a static of PartialLogic that the harness does not reset, so its list is
        // emptied here.
        logic.Calls.Clear();

        UnityMethodRegistry.InitializeBridgeActionReflection(() => typeof(PartialLogic));
        // Only the overloaded UpdateSetting gives an error at this stage. The absent UpdateRegion
        // is reported as an error when it is called.
        var cacheError = Assert.Single(m.Log.MessagesAt(LogLevel.Error));
        // Two overloads share the name, so a lookup by name alone is ambiguous and neither is
        // cached. Only the start is compared, as the framework's message may continue.
        Assert.StartsWith("[UnityMethodRegistry] Failed to cache method UpdateSetting: Ambiguous match found", cacheError);
        m.Log.Clear();

        UnityMethodRegistry.InvokeBridgeActionMethod("UpdateRegion", [new JObject()]);
        UnityMethodRegistry.InvokeBridgeActionMethod("UpdateSetting", [new JObject()]);
        // PartialLogic declares this method with one parameter, so passing no arguments fails
        // before its body runs.
        UnityMethodRegistry.InvokeBridgeActionMethod("WholeHouseEnter", []);
        // The method itself throws. The log must show its own message, "tab refused", not that of
        // the exception reflection wraps around it.
        UnityMethodRegistry.InvokeBridgeActionMethod("ChangeTab", [new JObject()]);
        UnityMethodRegistry.InvokeBridgeActionMethod("UpdateDeviceState", [new JObject()]);
        UnityMethodRegistry.InvokeBridgeActionMethod("SaveBtnClicked", []);

        Assert.Equal(
            [
                "[UnityMethodRegistry] Method UpdateRegion not found in cache",
                "[UnityMethodRegistry] Method UpdateSetting not found in cache",
                "[UnityMethodRegistry] Failed to invoke WholeHouseEnter: Parameter count mismatch.",
                "[UnityMethodRegistry] Failed to invoke ChangeTab: tab refused",
            ],
            m.Log.MessagesAt(LogLevel.Error));
        // Both calls were made after the four failures, so a failure does not stop later calls.
        // SaveBtnClicked is inherited from PartialLogicBase, so the lookup has to include base
        // class methods.
        Assert.Equal(["UpdateDeviceState", "SaveBtnClicked"], logic.Calls);
    }

    [Fact]
    public void AnArgumentOfTheWrongTypeIsReportedNotThrown()
    {
        using var m = new ModuleHarness();
        m.LoadLogic();
        m.Log.Clear();

        // Reflection refuses a string for a JObject parameter before the method is entered, which
        // is why nothing is recorded.
        UnityMethodRegistry.InvokeBridgeActionMethod("UpdateDeviceState", ["not an object"]);

        var error = Assert.Single(m.Log.MessagesAt(LogLevel.Error));
        Assert.StartsWith("[UnityMethodRegistry] Failed to invoke UpdateDeviceState: ", error);
        Assert.Empty(BridgeAction.Instance!.Calls);
    }

    [Fact]
    public void LogicWithoutAnInstancePropertyIsReportedAndItsMethodsCannotBeCalled()
    {
        using var m = new ModuleHarness();

        UnityMethodRegistry.InitializeBridgeActionReflection(() => typeof(LogicWithoutInstance));
        // The type does have this method, but it is an instance method and there is no object to
        // call it on.
        UnityMethodRegistry.InvokeBridgeActionMethod("UpdateDeviceState", [new JObject()]);

        Assert.Equal(
            [
                "[UnityMethodRegistry] BridgeAction.Instance property not found",
                "[UnityMethodRegistry] BridgeAction instance is null when calling UpdateDeviceState",
            ],
            m.Log.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void MissingLogicIsReported()
    {
        using var m = new ModuleHarness();

        UnityMethodRegistry.InitializeBridgeActionReflection(() => null);

        Assert.Equal(["[UnityMethodRegistry] BridgeAction type not found"], m.Log.Messages);
    }

    [Fact]
    public void AFailingInstancePropertyIsReportedWithItsMessage()
    {
        using var m = new ModuleHarness();

        UnityMethodRegistry.InitializeBridgeActionReflection(() => typeof(LogicWithFailingInstance));

        // The getter's own message is expected here, and the full comparison also rules out a
        // "found" line.
        Assert.Equal(["[UnityMethodRegistry] Failed to initialize BridgeAction reflection: logic not ready"], m.Log.Messages);
    }

    [Fact]
    public void TheUnloadResetForgetsTheLogicAndTheCachedInitData()
    {
        using var m = new ModuleHarness();
        m.LoadLogic();
        // Both kinds of state are filled first, the logic access and the cached text, so that the
        // reset has something to forget.
        UnityMethodRegistry.SetCachedInitDataParameter(Data);
        m.Log.Clear();

        UnityMethodRegistry.ResetRegistration();
        UnityMethodRegistry.InvokeBridgeActionMethod("SaveBtnClicked", []);

        Assert.False(UnityMethodRegistry.HasCachedInitDataParameter());
        Assert.Equal(
            ["[UnityMethodRegistry] 重置注册状态", "[UnityMethodRegistry] BridgeAction instance is null when calling SaveBtnClicked"],
            m.Log.Messages);
    }
}
