// The inbound method table: one row per host method, which also lists the logic methods to resolve.
// Rows that forward are in the order their logic methods are looked up.
public static partial class UnityMethodRegistry
{
    /// <summary>How a call's receive line shows its parameter.</summary>
    internal enum ReceiveLog
    {
        /// <summary>The parameter text as it came.</summary>
        Raw,

        /// <summary>The parsed object, indented.</summary>
        Parsed,

        /// <summary>No parameter at all, only the method's name.</summary>
        NameOnly,
    }

    /// <summary>When and with what a call is handed to the logic.</summary>
    internal enum ForwardRule
    {
        /// <summary>Only when the parameter parses, with the parsed object.</summary>
        IfParsed,

        /// <summary>Always, with the parsed object or null.</summary>
        Always,

        /// <summary>Always, with no argument.</summary>
        WithoutArguments,

        /// <summary>Never: the call is only logged.</summary>
        Never,
    }

    /// <summary>One inbound method: how it logs, when it forwards, the logic method it calls, or a handler of its own.</summary>
    internal sealed record InboundMethod(string Name, ReceiveLog Log, ForwardRule Rule, string? LogicMethod = null, Action<string?, string?>? OwnHandler = null);

    private static readonly InboundMethod[] InboundMethods =
    [
        new("InitData", ReceiveLog.Parsed, ForwardRule.IfParsed, "InitData", InitData),
        new("UpdateDeviceState", ReceiveLog.Parsed, ForwardRule.IfParsed, "UpdateDeviceState"),
        new("UpdateFloor", ReceiveLog.Raw, ForwardRule.IfParsed, "UpdateFloorData"),
        new("UpdateRegion", ReceiveLog.Parsed, ForwardRule.IfParsed, "UpdateRegion"),
        new("ChangeFloorInEditor", ReceiveLog.Parsed, ForwardRule.IfParsed, "ChangeFloorInEditor"),
        new("ChangeFloor", ReceiveLog.Parsed, ForwardRule.IfParsed, "ChangeFloor"),
        new("WholeHouseEnter", ReceiveLog.NameOnly, ForwardRule.WithoutArguments, "WholeHouseEnter"),
        new("UpdateLightingInfo", ReceiveLog.Parsed, ForwardRule.IfParsed, "UpdateLightingInfo"),
        new("IlluminationSceneEnter", ReceiveLog.Raw, ForwardRule.WithoutArguments, "IlluminationSceneEnter"),
        new("SunshadeSceneEnter", ReceiveLog.Raw, ForwardRule.Always, "SunshadeSceneEnter"),
        new("EnvironmentSceneEnter", ReceiveLog.Raw, ForwardRule.Always, "EnvironmentSceneEnter"),
        new("SecuritySceneEnter", ReceiveLog.Raw, ForwardRule.Always, "SecuritySceneEnter"),
        new("UpdateSetting", ReceiveLog.Parsed, ForwardRule.IfParsed, "UpdateSetting"),
        new("AddFloor", ReceiveLog.Raw, ForwardRule.IfParsed, "AddFloorData"),
        new("DeleteFloor", ReceiveLog.Raw, ForwardRule.Always, "DeleteFloorData"),
        new("SaveBtnClicked", ReceiveLog.Raw, ForwardRule.WithoutArguments, "SaveBtnClicked"),
        new("ChangeTab", ReceiveLog.Raw, ForwardRule.IfParsed, "ChangeTab"),
        new("FocusToDevice", ReceiveLog.Raw, ForwardRule.IfParsed, "FocusToDevice"),
        new("UpdateData", ReceiveLog.Raw, ForwardRule.IfParsed, "UpdateData"),
        new("UpdateInitData", ReceiveLog.Raw, ForwardRule.IfParsed, "UpdateInitData"),
        new("OnNativeResult", ReceiveLog.Raw, ForwardRule.Never, OwnHandler: OnNativeResult),
        new("DeleteCurrentHouse", ReceiveLog.Raw, ForwardRule.Never),
        new("ChangeUnityState", ReceiveLog.Raw, ForwardRule.Never),
        new("NavigationTabClicked", ReceiveLog.Raw, ForwardRule.Never),
        new("PrintMessage", ReceiveLog.Raw, ForwardRule.Never, OwnHandler: PrintMessage),
    ];

    /// <summary>The logic methods the table forwards to, in lookup order.</summary>
    private static IEnumerable<string> BridgeActionMethodNames =>
        InboundMethods.Where(row => row.LogicMethod is not null).Select(row => row.LogicMethod!);
}
