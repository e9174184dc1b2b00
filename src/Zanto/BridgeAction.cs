using Domora.Engine.Logging;
using NativeMethod;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zanto.Cameras;
using Zanto.Events;
using Zanto.Layout;
using Zanto.Scene;
using static Zanto.Layout.JsonFields;

/// <summary>
/// The house logic's entry object: the module forwards every host call to one of these methods by
/// name. Calls that bring a house keep it; the others change the shown house. A parameter that does
/// not fit logs one warning naming the call and the field, and changes nothing.
/// </summary>
public sealed class BridgeAction
{
    private const float GroundEaseSeconds = 0.5f;

    private static readonly Dictionary<string, HouseSceneMode> Tabs = new(StringComparer.Ordinal)
    {
        ["home"] = HouseSceneMode.WholeHouse,
        ["illumination"] = HouseSceneMode.Illumination,
        ["sunshade"] = HouseSceneMode.Sunshade,
        ["environment"] = HouseSceneMode.Environment,
        ["security"] = HouseSceneMode.Security,
    };

    /// <summary>The live logic object; the same one on every read.</summary>
    public static BridgeAction Instance { get; } = new();

    /// <summary>The "settings" object of the latest InitData or UpdateInitData, if it had one.</summary>
    public JObject? Settings { get; private set; }

    /// <summary>The house the host sent last, or null before any.</summary>
    public HouseData? House { get; private set; }

    /// <summary>The house's name from the latest house the host sent.</summary>
    public string? HouseName => House?.Name;

    /// <summary>The scene the house is shown in, set by <see cref="SceneLoaderManager"/> once it has built it.</summary>
    public HouseScene? Scene { get; set; }

    /// <summary>Raised after a call replaced <see cref="House"/>; the scene is rebuilt from it.</summary>
    public event Action? HouseChanged;

    public void InitData(JObject data)
    {
        Received(nameof(InitData), data);
        Keep(nameof(InitData), data, houseRequired: false);
    }

    public void UpdateInitData(JObject data)
    {
        Received(nameof(UpdateInitData), data);
        Keep(nameof(UpdateInitData), data, houseRequired: false);
    }

    public void UpdateData(JObject data)
    {
        Received(nameof(UpdateData), data);
        Keep(nameof(UpdateData), data, houseRequired: true);
    }

    /// <summary>{"id": device, "state": {...}}: the members given replace the device's state.</summary>
    public void UpdateDeviceState(JObject data)
    {
        Received(nameof(UpdateDeviceState), data);
        WithScene(nameof(UpdateDeviceState), scene =>
        {
            var device = Device(scene, data);
            var state = HouseReader.ReadState(data["state"], device.Data.State, "state");
            scene.SetDeviceState(device.Data.Id, state);
        });
    }

    /// <summary>{"lights": [{"id", "on", "color", "brightness"}, ...]}: every entry is checked before any applies.</summary>
    public void UpdateLightingInfo(JObject data)
    {
        Received(nameof(UpdateLightingInfo), data);
        WithScene(nameof(UpdateLightingInfo), scene =>
        {
            var lights = Array(data, "lights", "");
            var updates = new List<(string Id, DeviceState State)>();
            for (var i = 0; i < lights.Count; i++)
            {
                var path = $"lights[{i}]";
                var entry = Object(lights[i], path);
                var device = Device(scene, entry, path);
                if (device.Data.Type != DeviceType.Light)
                {
                    throw new HouseFormatException(path + ".id", $"is \"{device.Data.Id}\", a {HouseReader.TypeName(device.Data.Type)}; expected a light");
                }

                updates.Add((device.Data.Id, HouseReader.ReadState(entry, device.Data.State, path)));
            }

            foreach (var (id, state) in updates)
            {
                scene.SetDeviceState(id, state);
            }
        });
    }

    /// <summary>{"regions": [{"id", "floor", "corners", "color"}, ...]}: replaces the shown regions; an empty list clears them.</summary>
    public void UpdateRegion(JObject data)
    {
        Received(nameof(UpdateRegion), data);
        WithScene(nameof(UpdateRegion), scene => scene.Regions.Show(RegionData.ReadAll(data, scene.House), scene));
    }

    /// <summary>{"floorId"}: shows the floor with those above it hidden, and eases the ground to it.</summary>
    public void ChangeFloor(JObject data)
    {
        Received(nameof(ChangeFloor), data);
        WithScene(nameof(ChangeFloor), scene => ShowFloor(scene, data));
    }

    /// <summary>As <see cref="ChangeFloor"/>, for the editor's floor switch.</summary>
    public void ChangeFloorInEditor(JObject data)
    {
        Received(nameof(ChangeFloorInEditor), data);
        WithScene(nameof(ChangeFloorInEditor), scene => ShowFloor(scene, data));
    }

    /// <summary>The whole-house view: every floor, each lifted clear of the one below, no scene, the perspective camera flying to frame them all.</summary>
    public void WholeHouseEnter()
    {
        Received(nameof(WholeHouseEnter), null);
        WithScene(nameof(WholeHouseEnter), scene =>
        {
            scene.ShowAllFloors();
            scene.SetMode(HouseSceneMode.WholeHouse);
            CameraEvents.OnRequestGroundHeightChange?.Invoke(scene.GroundHeight, true, GroundEaseSeconds);
            Refit(scene);
        });
        CameraEvents.OnRequestButtonAction?.Invoke(CameraEvents.Action.ForcePerspectiveMode, true);
        if (Scene is not null && LiveRig is { } rig)
        {
            rig.ResetCamera();
        }
    }

    public void IlluminationSceneEnter()
    {
        Received(nameof(IlluminationSceneEnter), null);
        EnterScene(nameof(IlluminationSceneEnter), null, HouseSceneMode.Illumination);
    }

    /// <summary>Null or {} keeps the shown floor; {"floorId"} shows that floor too. The same for the other scenes.</summary>
    public void SunshadeSceneEnter(JObject? data)
    {
        Received(nameof(SunshadeSceneEnter), data);
        EnterScene(nameof(SunshadeSceneEnter), data, HouseSceneMode.Sunshade);
    }

    public void EnvironmentSceneEnter(JObject? data)
    {
        Received(nameof(EnvironmentSceneEnter), data);
        EnterScene(nameof(EnvironmentSceneEnter), data, HouseSceneMode.Environment);
    }

    public void SecuritySceneEnter(JObject? data)
    {
        Received(nameof(SecuritySceneEnter), data);
        EnterScene(nameof(SecuritySceneEnter), data, HouseSceneMode.Security);
    }

    /// <summary>{"showRoomNames": bool, "showIcons": bool, "showRoomArea": bool}, at least one of them.</summary>
    public void UpdateSetting(JObject data)
    {
        Received(nameof(UpdateSetting), data);
        WithScene(nameof(UpdateSetting), scene =>
        {
            var names = OptionalBool(data, "showRoomNames", "");
            var icons = OptionalBool(data, "showIcons", "");
            var area = OptionalBool(data, "showRoomArea", "");
            if (names is null && icons is null && area is null)
            {
                throw new HouseFormatException("showRoomNames", "is missing, and so is showIcons; expected true or false");
            }

            scene.SetLabels(names, icons, area);
        });
    }

    /// <summary>{"floor": {...}, "rooms", "walls", "devices"}: a new floor and what stands on it.</summary>
    public void AddFloorData(JObject data)
    {
        Received(nameof(AddFloorData), data);
        Replace(nameof(AddFloorData), house => HouseEdits.PutFloor(house, data, replace: false));
    }

    /// <summary>As <see cref="AddFloorData"/> for a floor the house has: it and everything on it are replaced.</summary>
    public void UpdateFloorData(JObject data)
    {
        Received(nameof(UpdateFloorData), data);
        Replace(nameof(UpdateFloorData), house => HouseEdits.PutFloor(house, data, replace: true));
    }

    /// <summary>{"floorId"}: removes the floor with its rooms, walls and devices.</summary>
    public void DeleteFloorData(JObject? data)
    {
        Received(nameof(DeleteFloorData), data);
        Replace(nameof(DeleteFloorData), house => HouseEdits.DeleteFloor(house, Text(data ?? new JObject(), "floorId", "")));
    }

    /// <summary>Hands the house as it stands, device states included, to the host with SaveHouseStructure.</summary>
    public void SaveBtnClicked()
    {
        Received(nameof(SaveBtnClicked), null);
        if (House is null)
        {
            Log.Warning("[BridgeAction] SaveBtnClicked: house is missing; no house has been sent");
            return;
        }

        NativeMethods.SaveHouseStructure(HouseWriter.Write(House).ToString(Formatting.None));
    }

    /// <summary>{"tab": "home" | "illumination" | "sunshade" | "environment" | "security"}: the tab's scene.</summary>
    public void ChangeTab(JObject data)
    {
        Received(nameof(ChangeTab), data);
        WithScene(nameof(ChangeTab), scene =>
        {
            var tab = Text(data, "tab", "");
            if (!Tabs.TryGetValue(tab, out var mode))
            {
                throw new HouseFormatException("tab", $"is \"{tab}\"; expected one of {string.Join(", ", Tabs.Keys)}");
            }

            scene.SetMode(mode);
        });
    }

    /// <summary>{"id": device}: shows the device's floor (with those below it) and flies the camera to the device.</summary>
    public void FocusToDevice(JObject data)
    {
        Received(nameof(FocusToDevice), data);
        WithScene(nameof(FocusToDevice), scene =>
        {
            var device = Device(scene, data);
            var floorId = scene.House.FloorOf(device.Data).Id;
            // Floors shown above the device's would stand between it and the camera.
            if (scene.ShownFloorId != floorId)
            {
                ShowFloor(scene, floorId);
            }

            DeviceFocus.Fly(scene, device, LiveRig);
        });
    }

    /// <summary>The camera rig the house is shown with, or null without one.</summary>
    private static CameraModeSwitcher? LiveRig => CameraModeSwitcher.Instance is { } rig && Domora.Engine.Core.EngineObject.Alive(rig) ? rig : null;

    /// <summary>Keeps the perspective start pose on the floors shown.</summary>
    private static void Refit(HouseScene scene)
    {
        if (LiveRig is { } rig)
        {
            HouseCameraFit.FitPerspective(scene, rig);
        }
    }

    private static void Received(string method, JObject? data) =>
        Log.Info($"[BridgeAction] {method}: {data?.ToString(Formatting.None) ?? "null"}");

    /// <summary>The one line a parameter that does not fit leaves.</summary>
    private static void Refuse(string method, HouseFormatException ex) =>
        Log.Warning($"[BridgeAction] {method}: {ex.Field} {ex.Problem}");

    private static DeviceView Device(HouseScene scene, JObject data, string path = "")
    {
        var id = Text(data, "id", path);
        return scene.Devices.TryGetValue(id, out var view) ? view : throw new HouseFormatException(Join(path, "id"), $"is \"{id}\"; no device has that id");
    }

    private static void ShowFloor(HouseScene scene, JObject data) => ShowFloor(scene, Text(data, "floorId", ""));

    private static void ShowFloor(HouseScene scene, string floorId)
    {
        if (!scene.ShowFloor(floorId))
        {
            throw new HouseFormatException("floorId", $"is \"{floorId}\"; no floor has that id");
        }

        CameraEvents.OnRequestGroundHeightChange?.Invoke(scene.GroundHeight, true, GroundEaseSeconds);
        Refit(scene);
        if (LiveRig is { orthoMode: false } rig)
        {
            rig.ResetCamera();
        }
    }

    private void EnterScene(string method, JObject? data, HouseSceneMode mode) => WithScene(method, scene =>
    {
        if (data?["floorId"] is not null)
        {
            ShowFloor(scene, data);
        }

        scene.SetMode(mode);
    });

    private void WithScene(string method, Action<HouseScene> change)
    {
        if (Scene is not { } scene)
        {
            Log.Warning($"[BridgeAction] {method}: house is missing; no house is shown yet");
            return;
        }

        try
        {
            change(scene);
        }
        catch (HouseFormatException ex)
        {
            Refuse(method, ex);
        }
    }

    private void Replace(string method, Func<HouseData, HouseData> edit)
    {
        if (House is null)
        {
            Log.Warning($"[BridgeAction] {method}: house is missing; no house has been sent");
            return;
        }

        try
        {
            House = edit(House);
        }
        catch (HouseFormatException ex)
        {
            Refuse(method, ex);
            return;
        }

        HouseChanged?.Invoke();
    }

    private void Keep(string method, JObject data, bool houseRequired)
    {
        HouseData? house = null;
        try
        {
            if (houseRequired || data["house"] is not null)
            {
                house = HouseReader.Read(data["house"]);
            }
        }
        catch (HouseFormatException ex)
        {
            Refuse(method, ex);
            return;
        }

        if (data["settings"] is JObject settings)
        {
            Settings = settings;
        }

        if (house is not null)
        {
            House = house;
            HouseChanged?.Invoke();
        }
    }
}
