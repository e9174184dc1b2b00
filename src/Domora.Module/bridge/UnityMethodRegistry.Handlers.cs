using Domora.Engine.Logging;
using NativeMethod;
using Newtonsoft.Json.Linq;

// The inbound method table. A "raw" receive line shows the parameter text as it came; a "parsed"
// line shows the parsed object indented. Three names are forwarded under a different logic name.
public static partial class UnityMethodRegistry
{
    private static void RegisterInboundMethods()
    {
        Register("OnNativeResult", OnNativeResult);
        Register("InitData", InitData);
        Register("UpdateDeviceState", ParsedForwardIfParsed("UpdateDeviceState", "UpdateDeviceState"));
        Register("ChangeTab", RawForwardIfParsed("ChangeTab", "ChangeTab"));
        Register("FocusToDevice", RawForwardIfParsed("FocusToDevice", "FocusToDevice"));
        Register("UpdateData", RawForwardIfParsed("UpdateData", "UpdateData"));
        Register("UpdateInitData", RawForwardIfParsed("UpdateInitData", "UpdateInitData"));
        Register("UpdateFloor", RawForwardIfParsed("UpdateFloor", "UpdateFloorData"));
        Register("UpdateRegion", ParsedForwardIfParsed("UpdateRegion", "UpdateRegion"));
        Register("ChangeFloorInEditor", ParsedForwardIfParsed("ChangeFloorInEditor", "ChangeFloorInEditor"));
        Register("ChangeFloor", ParsedForwardIfParsed("ChangeFloor", "ChangeFloor"));
        Register("WholeHouseEnter", (_, _) =>
        {
            Log.Info("Unity received [WholeHouseEnter] from Native");
            InvokeBridgeActionMethod("WholeHouseEnter", []);
        });
        Register("UpdateLightingInfo", ParsedForwardIfParsed("UpdateLightingInfo", "UpdateLightingInfo"));
        Register("IlluminationSceneEnter", RawForwardWithoutArguments("IlluminationSceneEnter", "IlluminationSceneEnter"));
        Register("SunshadeSceneEnter", RawForwardAlways("SunshadeSceneEnter", "SunshadeSceneEnter"));
        Register("EnvironmentSceneEnter", RawForwardAlways("EnvironmentSceneEnter", "EnvironmentSceneEnter"));
        Register("SecuritySceneEnter", RawForwardAlways("SecuritySceneEnter", "SecuritySceneEnter"));
        Register("UpdateSetting", ParsedForwardIfParsed("UpdateSetting", "UpdateSetting"));
        Register("DeleteCurrentHouse", RawLogOnly("DeleteCurrentHouse"));
        Register("AddFloor", RawForwardIfParsed("AddFloor", "AddFloorData"));
        Register("DeleteFloor", RawForwardAlways("DeleteFloor", "DeleteFloorData"));
        Register("SaveBtnClicked", RawForwardWithoutArguments("SaveBtnClicked", "SaveBtnClicked"));
        Register("ChangeUnityState", RawLogOnly("ChangeUnityState"));
        Register("NavigationTabClicked", RawLogOnly("NavigationTabClicked"));
        Register("PrintMessage", (_, parameter) => Log.Info("Unity received message from Native: " + parameter));
    }

    private static string ReceivedPrefix(string inbound) => "Unity received [" + inbound + "] from Native: ";

    private static Action<string?, string?> ParsedForwardIfParsed(string inbound, string logicMethod)
    {
        var prefix = ReceivedPrefix(inbound);
        return (_, parameter) =>
        {
            var parsed = ProcessParameter(parameter);
            Log.Info(prefix + Pretty(parsed));
            if (parsed is not null)
            {
                InvokeBridgeActionMethod(logicMethod, [parsed]);
            }
        };
    }

    private static Action<string?, string?> RawForwardIfParsed(string inbound, string logicMethod)
    {
        var prefix = ReceivedPrefix(inbound);
        return (_, parameter) =>
        {
            Log.Info(prefix + parameter);
            var parsed = ProcessParameter(parameter);
            if (parsed is not null)
            {
                InvokeBridgeActionMethod(logicMethod, [parsed]);
            }
        };
    }

    private static Action<string?, string?> RawForwardAlways(string inbound, string logicMethod)
    {
        var prefix = ReceivedPrefix(inbound);
        return (_, parameter) =>
        {
            Log.Info(prefix + parameter);
            InvokeBridgeActionMethod(logicMethod, [ProcessParameter(parameter)]);
        };
    }

    private static Action<string?, string?> RawForwardWithoutArguments(string inbound, string logicMethod)
    {
        var prefix = ReceivedPrefix(inbound);
        return (_, parameter) =>
        {
            Log.Info(prefix + parameter);
            InvokeBridgeActionMethod(logicMethod, []);
        };
    }

    private static Action<string?, string?> RawLogOnly(string inbound)
    {
        var prefix = ReceivedPrefix(inbound);
        return (_, parameter) => Log.Info(prefix + parameter);
    }

    // The host's answer to an outbound call: {"callId": the envelope's identifier, "data": the answer}.
    private static void OnNativeResult(string? callId, string? parameter)
    {
        Log.Info("Unity received [OnNativeResult] from Native: " + parameter);
        try
        {
            if (parameter is null)
            {
                throw new ArgumentNullException(nameof(parameter), "the answer has no parameter");
            }

            if (!parameter.Contains("callId", StringComparison.Ordinal) || !parameter.Contains("data", StringComparison.Ordinal))
            {
                return;
            }

            var answer = BridgeJson.ParseObject(parameter);
            CallbackStore.Invoke(MemberText(answer, "callId"), MemberText(answer, "data"));
        }
        catch (Exception ex)
        {
            Log.Error($"Failed to parse CallResult: {ex.Message}");
        }
    }

    // A string gives its characters, an object or array its indented JSON, anything else its plain text.
    private static string MemberText(JObject answer, string name) =>
        (answer[name] ?? throw new KeyNotFoundException($"the answer has no member \"{name}\"")).ToString();
}
