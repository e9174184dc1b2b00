/*
 * Keeps a record of the calls the bridge forwards to the house logic, so tests can check which
 * methods ran, in what order and with what arguments. Each public method passes its own name and
 * argument to Record, which appends one entry to Calls. The registry reaches the object by
 * reflection through the static Instance. ModuleHarness assigns a new object there before and
 * after a test, so entries do not carry over.
 */
using Newtonsoft.Json.Linq;

/// <summary>
/// Stand-in for the house logic's entry type. It has the contract's bare name and no namespace, so
/// the registry resolves it by name from the loaded assemblies, and it records every call.
/// </summary>
public sealed class BridgeAction
{
    /// <summary>
    /// Read it again after a harness reset: the reset replaces the object, and an older reference
    /// misses later calls.
    /// </summary>
    public static BridgeAction? Instance { get; set; } = new();

    public List<(string Method, object?[] Arguments)> Calls { get; } = new();

    public void InitData(JObject data) => Record(nameof(InitData), data);

    public void UpdateDeviceState(JObject data) => Record(nameof(UpdateDeviceState), data);

    public void UpdateFloorData(JObject data) => Record(nameof(UpdateFloorData), data);

    public void UpdateRegion(JObject data) => Record(nameof(UpdateRegion), data);

    public void ChangeFloorInEditor(JObject data) => Record(nameof(ChangeFloorInEditor), data);

    public void ChangeFloor(JObject data) => Record(nameof(ChangeFloor), data);

    public void WholeHouseEnter() => Record(nameof(WholeHouseEnter));

    public void UpdateLightingInfo(JObject data) => Record(nameof(UpdateLightingInfo), data);

    public void IlluminationSceneEnter() => Record(nameof(IlluminationSceneEnter));

    public void SunshadeSceneEnter(JObject? data) => Record(nameof(SunshadeSceneEnter), data);

    public void EnvironmentSceneEnter(JObject? data) => Record(nameof(EnvironmentSceneEnter), data);

    public void SecuritySceneEnter(JObject? data) => Record(nameof(SecuritySceneEnter), data);

    public void UpdateSetting(JObject data) => Record(nameof(UpdateSetting), data);

    public void AddFloorData(JObject data) => Record(nameof(AddFloorData), data);

    public void DeleteFloorData(JObject? data) => Record(nameof(DeleteFloorData), data);

    public void SaveBtnClicked() => Record(nameof(SaveBtnClicked));

    public void ChangeTab(JObject data) => Record(nameof(ChangeTab), data);

    public void FocusToDevice(JObject data) => Record(nameof(FocusToDevice), data);

    public void UpdateData(JObject data) => Record(nameof(UpdateData), data);

    public void UpdateInitData(JObject data) => Record(nameof(UpdateInitData), data);

    /// <summary>
    /// A call without data is stored with an empty array. A null JObject is stored as one null
    /// element, because its static type is not an array and params wraps it.
    /// </summary>
    private void Record(string method, params object?[] arguments) => Calls.Add((method, arguments));
}
