using Domora.Engine.Core;
using Domora.Engine.Logging;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zanto.Events;

/// <summary>
/// The house logic's entry object: the module forwards every host call to one of these methods by
/// name. Each call is logged; InitData and UpdateInitData keep the host's settings and house.
/// </summary>
public sealed class BridgeAction
{
    /// <summary>The live logic object; the same one on every read.</summary>
    public static BridgeAction Instance { get; } = new();

    /// <summary>The "settings" object of the latest InitData or UpdateInitData, if it had one.</summary>
    public JObject? Settings { get; private set; }

    /// <summary>The house's name from the latest InitData or UpdateInitData.</summary>
    public string? HouseName { get; private set; }

    /// <summary>Raised after InitData or UpdateInitData changed the kept data.</summary>
    public event Action? HouseChanged;

    public void InitData(JObject data)
    {
        Received(nameof(InitData), data);
        Keep(data);
    }

    public void UpdateDeviceState(JObject data) => Received(nameof(UpdateDeviceState), data);

    public void UpdateFloorData(JObject data) => Received(nameof(UpdateFloorData), data);

    public void UpdateRegion(JObject data) => Received(nameof(UpdateRegion), data);

    public void ChangeFloorInEditor(JObject data) => Received(nameof(ChangeFloorInEditor), data);

    public void ChangeFloor(JObject data) => Received(nameof(ChangeFloor), data);

    /// <summary>The whole-house view is the perspective one: ask the camera rig for it.</summary>
    public void WholeHouseEnter()
    {
        Received(nameof(WholeHouseEnter), null);
        CameraEvents.OnRequestButtonAction?.Invoke(CameraEvents.Action.ForcePerspectiveMode, true);
    }

    public void UpdateLightingInfo(JObject data) => Received(nameof(UpdateLightingInfo), data);

    public void IlluminationSceneEnter() => Received(nameof(IlluminationSceneEnter), null);

    public void SunshadeSceneEnter(JObject? data) => Received(nameof(SunshadeSceneEnter), data);

    public void EnvironmentSceneEnter(JObject? data) => Received(nameof(EnvironmentSceneEnter), data);

    public void SecuritySceneEnter(JObject? data) => Received(nameof(SecuritySceneEnter), data);

    public void UpdateSetting(JObject data) => Received(nameof(UpdateSetting), data);

    public void AddFloorData(JObject data) => Received(nameof(AddFloorData), data);

    public void DeleteFloorData(JObject? data) => Received(nameof(DeleteFloorData), data);

    public void SaveBtnClicked() => Received(nameof(SaveBtnClicked), null);

    public void ChangeTab(JObject data) => Received(nameof(ChangeTab), data);

    /// <summary>Flies the camera to the scene object named by "id"; an unknown id is logged and ignored.</summary>
    public void FocusToDevice(JObject data)
    {
        Received(nameof(FocusToDevice), data);
        var id = (string?)data["id"];
        var target = string.IsNullOrEmpty(id) ? null : GameObject.Find(id);
        if (target is null)
        {
            Log.Warning($"[BridgeAction] FocusToDevice: no object named \"{id}\" in the scene");
            return;
        }

        CameraEvents.OnRequestObjectFocus?.Invoke(target, false);
    }

    public void UpdateData(JObject data) => Received(nameof(UpdateData), data);

    public void UpdateInitData(JObject data)
    {
        Received(nameof(UpdateInitData), data);
        Keep(data);
    }

    private static void Received(string method, JObject? data) =>
        Log.Info($"[BridgeAction] {method}: {data?.ToString(Formatting.None) ?? "null"}");

    private void Keep(JObject data)
    {
        if (data["settings"] is JObject settings)
        {
            Settings = settings;
        }

        if (data["house"]?["name"] is JValue { Type: JTokenType.String } name)
        {
            HouseName = (string?)name;
        }

        HouseChanged?.Invoke();
    }
}
