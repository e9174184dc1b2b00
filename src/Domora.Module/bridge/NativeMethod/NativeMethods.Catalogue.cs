using Domora.Engine.Logging;
using Newtonsoft.Json.Linq;

namespace NativeMethod;

// Each operation sends its own name as the host method and its parameter names as the argument
// keys, in order; a callback is never an argument and receives the text of the host's answer.
public static partial class NativeMethods
{
    /// <summary>Asks the host to show its index screen.</summary>
    public static void ShowIndex() =>
        InvokeCallNativeMethod(nameof(ShowIndex), SerializeParametersWithNames([], []), null);

    /// <summary>Asks the host to leave the 3D view.</summary>
    public static void ExitUnity() =>
        InvokeCallNativeMethod(nameof(ExitUnity), SerializeParametersWithNames([], []), null);

    /// <summary>Opens the host's card for the devices <paramref name="dids"/>.</summary>
    public static void OpenCard(string[] dids) =>
        InvokeCallNativeMethod(nameof(OpenCard), SerializeParametersWithNames([dids], [nameof(dids)]), null);

    /// <summary>Opens the host's room page.</summary>
    public static void OpenRoom(string roomId, string[] dids) =>
        InvokeCallNativeMethod(nameof(OpenRoom), SerializeParametersWithNames([roomId, dids], [nameof(roomId), nameof(dids)]), null);

    /// <summary>Asks the host to match the drawn rooms with its rooms.</summary>
    public static void MatchRooms(string currentRoom, Room[] rooms, Action<string>? callback = null) =>
        InvokeCallNativeMethod(nameof(MatchRooms), SerializeParametersWithNames([currentRoom, rooms], [nameof(currentRoom), nameof(rooms)]), callback);

    /// <summary>Asks the host to merge rooms into <paramref name="currentRoom"/>.</summary>
    public static void MergeRooms(string currentRoom, Room[] rooms, Action<string>? callback = null) =>
        InvokeCallNativeMethod(nameof(MergeRooms), SerializeParametersWithNames([currentRoom, rooms], [nameof(currentRoom), nameof(rooms)]), callback);

    /// <summary>Tells the host the editor's floor list.</summary>
    public static void UpdateFloorInEditor(string currentFloor, Floor[] floors, Action<string>? callback = null) =>
        InvokeCallNativeMethod(nameof(UpdateFloorInEditor), SerializeParametersWithNames([currentFloor, floors], [nameof(currentFloor), nameof(floors)]), callback);

    /// <summary>Tells the host the current floor.</summary>
    public static void UpdateFloor(string id, Action<string>? callback = null) =>
        InvokeCallNativeMethod(nameof(UpdateFloor), SerializeParametersWithNames([id], [nameof(id)]), callback);

    /// <summary>Hands the host the edited house structure to save.</summary>
    public static void SaveHouseStructure(string houseStructure) =>
        InvokeCallNativeMethod(nameof(SaveHouseStructure), SerializeParametersWithNames([houseStructure], [nameof(houseStructure)]), null);

    /// <summary>Reports a button of the illumination scene.</summary>
    public static void IlluminationSceneButtonClicked(string id, string btn) =>
        InvokeCallNativeMethod(nameof(IlluminationSceneButtonClicked), SerializeParametersWithNames([id, btn], [nameof(id), nameof(btn)]), null);

    /// <summary>Reports a button of the sunshade scene.</summary>
    public static void SunshadeSceneButtonClicked(string id, int status) =>
        InvokeCallNativeMethod(nameof(SunshadeSceneButtonClicked), SerializeParametersWithNames([id, status], [nameof(id), nameof(status)]), null);

    /// <summary>Shows a host toast; <paramref name="type"/> is the toast kind as text.</summary>
    public static void ShowToast(string type, string text, float displayTime) =>
        InvokeCallNativeMethod(nameof(ShowToast), SerializeParametersWithNames([type, text, displayTime], [nameof(type), nameof(text), nameof(displayTime)]), null);

    /// <summary>Shows a host dialog; the callback receives the host's answer.</summary>
    public static void ShowDialog(int type, string title, string content, string[] btnsText, Action<string>? callback = null) =>
        InvokeCallNativeMethod(nameof(ShowDialog), SerializeParametersWithNames([type, title, content, btnsText], [nameof(type), nameof(title), nameof(content), nameof(btnsText)]), callback);

    /// <summary>Shows the host's loading screen with a percentage.</summary>
    public static void ShowLoading(string text, int progress) =>
        InvokeCallNativeMethod(nameof(ShowLoading), SerializeParametersWithNames([text, progress], [nameof(text), nameof(progress)]), null);

    /// <summary>Hides the host's loading screen.</summary>
    public static void DismissLoading() => InvokeCallNativeMethod(nameof(DismissLoading), null, null);

    /// <summary>Announces a life-cycle step such as "init".</summary>
    public static void LifeCycleChanged(string status, Action<string>? callback = null)
    {
        var parameters = SerializeParametersWithNames([status], [nameof(status)]);
        Log.Info("初始化:" + status + " parameters：" + parameters);
        InvokeCallNativeMethod(nameof(LifeCycleChanged), parameters, callback);
    }

    /// <summary>Sends an analytics event.</summary>
    public static void EventTrack(JObject @params, string type) =>
        InvokeCallNativeMethod(nameof(EventTrack), SerializeParametersWithNames([@params, type], [nameof(@params), nameof(type)]), null);

    /// <summary>Reports a fatal error to the host.</summary>
    public static void ErrorOccured(string msg) =>
        InvokeCallNativeMethod(nameof(ErrorOccured), SerializeParametersWithNames([msg], [nameof(msg)]), null);

    /// <summary>Reports the editor's validation state.</summary>
    public static void ValidationChanged(int[] types, string[] msgs) =>
        InvokeCallNativeMethod(nameof(ValidationChanged), SerializeParametersWithNames([types, msgs], [nameof(types), nameof(msgs)]), null);

    /// <summary>Reports a changed setting.</summary>
    public static void SettingChanged(string quality, bool draftFlag) =>
        InvokeCallNativeMethod(nameof(SettingChanged), SerializeParametersWithNames([quality, draftFlag], [nameof(quality), nameof(draftFlag)]), null);

    /// <summary>Writes into the host's log; never mirrored to the remote link.</summary>
    public static void LogInfo(string tag, string level, string content) =>
        InvokeCallNativeMethod(nameof(LogInfo), SerializeParametersWithNames([tag, level, content], [nameof(tag), nameof(level), nameof(content)]), null);

    /// <summary>Opens the host's file picker; the callback receives the choice.</summary>
    public static void OpenFilePicker(string parameter, Action<string>? callback = null) =>
        InvokeCallNativeMethod(nameof(OpenFilePicker), SerializeParametersWithNames([parameter], [nameof(parameter)]), callback);

    /// <summary>Asks the host for an initial parameter; the callback receives it.</summary>
    public static void GetInitParameter(string parameter, Action<string>? callback = null) =>
        InvokeCallNativeMethod(nameof(GetInitParameter), SerializeParametersWithNames([parameter], [nameof(parameter)]), callback);

    /// <summary>Brings up the host's own window.</summary>
    public static void ShowHostWindow() => InvokeCallNativeMethod(nameof(ShowHostWindow), null, null);

    /// <summary>Reports that a device tab became visible.</summary>
    public static void DeviceTabExposed(string id) =>
        InvokeCallNativeMethod(nameof(DeviceTabExposed), SerializeParametersWithNames([id], [nameof(id)]), null);
}
