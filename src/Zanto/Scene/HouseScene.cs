using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Zanto.Layout;
using Zanto.Picking;

namespace Zanto.Scene;

/// <summary>
/// The built house: its views by id, which floors show, the scene it is shown in, and the changes
/// host calls make to it. Everything lives under <see cref="Root"/>.
/// </summary>
public sealed class HouseScene
{
    /// <summary>The rendering layer the player's x-ray highlight redraws through whatever stands in front.</summary>
    public const uint XRayLayer = 1u << 4;

    private const uint DefaultLayer = 1u;
    private const float DimFactor = 0.35f;
    private const float IconPixels = 22f;
    private const float SelectedIconPixels = 32f;

    /// <summary>The colour a selected room's surface is mixed with.</summary>
    public static readonly Color SelectColour = new(0.2039216f, 0.509804f, 1f, 1f);

    private const float WholeHouseNameScale = 1.5f;

    private readonly List<FloorView> _floorOrder = new();
    private readonly Dictionary<Material, Color> _baseColours = new();

    public HouseScene(HouseData house, GameObject root)
    {
        House = house;
        Root = root;
    }

    public HouseData House { get; }

    public GameObject Root { get; }

    public Dictionary<string, FloorView> Floors { get; } = new(StringComparer.Ordinal);

    /// <summary>The floors from the lowest level up.</summary>
    public IReadOnlyList<FloorView> FloorOrder => _floorOrder;

    public Dictionary<string, RoomView> Rooms { get; } = new(StringComparer.Ordinal);

    public List<WallView> Walls { get; } = new();

    public Dictionary<string, DeviceView> Devices { get; } = new(StringComparer.Ordinal);

    /// <summary>The materials device bodies share by look.</summary>
    public DeviceMaterials DeviceMaterials { get; } = new();

    /// <summary>The floor shown with the floors above it hidden; null when all show.</summary>
    public string? ShownFloorId { get; private set; }

    public HouseSceneMode Mode { get; private set; }

    /// <summary>The translucent polygons UpdateRegion lays over the floors.</summary>
    public RegionLayer Regions { get; } = new();

    /// <summary>The illumination scene's veil and light pools.</summary>
    public LightPools Lighting { get; } = new();

    /// <summary>The environment scene's room tints by reading.</summary>
    public ReadingTints Readings { get; } = new();

    /// <summary>The room the user selected, drawn in the selection colour; null when none.</summary>
    public string? SelectedRoomId { get; private set; }

    /// <summary>The device the user selected, its icon drawn larger; null when none.</summary>
    public string? SelectedDeviceId { get; private set; }

    /// <summary>Room names and device icons show unless a setting turned them off.</summary>
    public bool ShowRoomNames { get; private set; } = true;

    public bool ShowIcons { get; private set; } = true;

    /// <summary>Each room's area shows under its name unless a setting turned it off.</summary>
    public bool ShowRoomArea { get; private set; } = true;

    /// <summary>The box around every floor's rooms and walls, slabs and storey heights included.</summary>
    public Bounds Extent
    {
        get
        {
            Bounds? all = null;
            foreach (var floor in _floorOrder)
            {
                var r = HouseSceneBuilder.FloorExtent(House, floor.Data.Id);
                var b = Bounds.FromMinMax(new Vector3(r.X, floor.Data.Elevation, r.Y), new Vector3(r.XMax, floor.Data.Elevation + floor.Height, r.YMax));
                if (all is { } sofar)
                {
                    sofar.Encapsulate(b);
                    all = sofar;
                }
                else
                {
                    all = b;
                }
            }

            return all ?? new Bounds(Vector3.Zero, Vector3.One);
        }
    }

    /// <summary>Shows <paramref name="floorId"/> and the floors below it, hides those above; false for an unknown floor.</summary>
    public bool ShowFloor(string floorId)
    {
        if (!Floors.TryGetValue(floorId, out var shown))
        {
            return false;
        }

        ShownFloorId = floorId;
        ShowFloors(floor => floor.Data.Level <= shown.Data.Level);
        return true;
    }

    /// <summary>Shows every floor, each lifted clear of the one below.</summary>
    public void ShowAllFloors()
    {
        ShownFloorId = null;
        ShowFloors(_ => true);
    }

    /// <summary>The way floors move between their places; set by the builder.</summary>
    public FloorStack? Stack { get; internal set; }

    /// <summary>Keeps what depends on a floor's place in line after it moved: its devices' pick boxes.</summary>
    internal void FloorMoved(FloorView floor)
    {
        foreach (var device in floor.Devices)
        {
            UpdatePickBounds(device);
        }

        UpdateDeviceBounds(floor);
    }

    private void ShowFloors(Func<FloorView, bool> shown)
    {
        var appearing = new List<FloorView>();
        foreach (var floor in _floorOrder)
        {
            var show = shown(floor);
            if (show && !floor.Root.ActiveSelf)
            {
                appearing.Add(floor);
            }

            floor.Root.SetActive(show);
        }

        Stack?.Retarget(appearing);
        SizeRoomNames();
        Regions.Sync(this);
        Readings.Sync(this);
    }

    // The whole house is seen from further away than one floor, so its room names are written larger
    // to stay readable at the same distance on screen.
    private void SizeRoomNames()
    {
        var scale = ShownFloorId is null && _floorOrder.Count > 1 ? WholeHouseNameScale : 1f;
        foreach (var room in Rooms.Values)
        {
            var name = room.Label.Transform;
            name.LocalScale = new Vector3(scale);
            if (room.AreaLabel is { } area)
            {
                area.Transform.LocalScale = new Vector3(scale);
                area.Transform.LocalPosition = RoomNamePlacement.AreaUnder(name.LocalPosition, scale);
            }
        }
    }

    /// <summary>The elevation of the shown floor, or of the lowest floor when all show.</summary>
    public float GroundHeight => ShownFloorId is { } id ? Floors[id].Data.Elevation : _floorOrder.Count > 0 ? _floorOrder[0].Data.Elevation : 0f;

    public void SetMode(HouseSceneMode mode)
    {
        Mode = mode;
        Refresh();
    }

    public void SetLabels(bool? roomNames, bool? icons, bool? roomArea = null)
    {
        ShowRoomNames = roomNames ?? ShowRoomNames;
        ShowIcons = icons ?? ShowIcons;
        ShowRoomArea = roomArea ?? ShowRoomArea;
        Refresh();
    }

    /// <summary>Selects one room or device (or nothing), as a tap does.</summary>
    public void Select(string? roomId, string? deviceId)
    {
        SelectedRoomId = roomId is not null && Rooms.ContainsKey(roomId) ? roomId : null;
        SelectedDeviceId = deviceId is not null && Devices.ContainsKey(deviceId) ? deviceId : null;
        MeshRenderer? outlined = SelectedDeviceId is { } d ? Devices[d].Body : SelectedRoomId is { } r ? Rooms[r].Surface : null;
        if (outlined is null)
        {
            OutlineRenderFeature.RemoveOutline(this);
        }
        else
        {
            OutlineRenderFeature.SetOutline(this, SelectColour, [outlined], enableOutline: true, enableHighlight: false);
        }

        Refresh();
    }

    /// <summary>Puts a new state on a device and shows it; false for an unknown device.</summary>
    public bool SetDeviceState(string deviceId, DeviceState state)
    {
        if (!Devices.TryGetValue(deviceId, out var view))
        {
            return false;
        }

        view.Data.State = state;
        ApplyDevice(view);
        UpdateDeviceBounds(Floors[House.FloorOf(view.Data).Id]);
        SyncSceneLooks();
        return true;
    }

    /// <summary>The device ids of a room, in the house's order.</summary>
    public string[] DevicesOf(string roomId) => House.Devices.Where(d => d.RoomId == roomId).Select(d => d.Id).ToArray();

    /// <summary>Brings every object's look in line with the devices' states, the scene and the settings.</summary>
    public void Refresh()
    {
        var dim = Mode == HouseSceneMode.Illumination ? DimFactor : 1f;
        foreach (var floor in _floorOrder)
        {
            Tint(floor.Slab, dim);
            TintPlanMarks(floor.PlanMarks, dim);
        }

        foreach (var room in Rooms.Values)
        {
            Tint(room.Surface, dim, room.Data.Id == SelectedRoomId ? SelectColour : null);
            room.Label.GameObject.SetActive(ShowRoomNames);
            room.AreaLabel?.GameObject.SetActive(ShowRoomNames && ShowRoomArea);
        }

        foreach (var wall in Walls)
        {
            Tint(wall.Renderer, dim);
        }

        foreach (var floor in _floorOrder)
        {
            floor.Geometry.Sync(SelectedRoomId);
        }

        foreach (var device in Devices.Values)
        {
            ApplyDevice(device);
        }

        foreach (var floor in _floorOrder)
        {
            UpdateDeviceBounds(floor);
        }

        SyncSceneLooks();
    }

    private void SyncSceneLooks()
    {
        Lighting.Sync(this);
        Readings.Sync(this);
    }

    /// <summary>Removes the house's objects and its requests to the render features.</summary>
    public void Destroy()
    {
        OutlineRenderFeature.RemoveOutline(this);
        Regions.Clear();
        Readings.Clear();
        Lighting.Clear();
        EngineObject.Destroy(Root);
        DeviceMaterials.Clear();
    }

    internal void AddFloor(FloorView floor)
    {
        Floors.Add(floor.Data.Id, floor);
        _floorOrder.Add(floor);
        Remember(floor.Slab);
    }

    internal void AddPlanMarks(FloorView floor, FloorPlanMarks marks)
    {
        floor.PlanMarks = marks;
        foreach (var renderer in new[] { marks.Panes, marks.Lines })
        {
            if (renderer is not null)
            {
                Remember(renderer);
            }
        }
    }

    internal void AddRoom(RoomView room)
    {
        Rooms.Add(room.Data.Id, room);
        Remember(room.Surface);
    }

    internal void AddWall(WallView wall)
    {
        Walls.Add(wall);
        Remember(wall.Renderer);
    }

    internal void AddDevice(DeviceView device)
    {
        Devices.Add(device.Data.Id, device);
        Floors[House.FloorOf(device.Data).Id].Devices.Add(device);
    }

    private void ApplyDevice(DeviceView view)
    {
        var device = view.Data;
        // In the illumination scene everything but the lights sinks into the dark.
        var dim = Mode == HouseSceneMode.Illumination && !DeviceLook.Glows(device) ? DimFactor : 1f;
        view.Body.SharedMaterial = DeviceMaterials.Use(view.Body.SharedMaterial, device, dim);
        view.Body.Transform.LocalScale = DeviceLook.BodyScale(device);
        UpdatePickBounds(view);
        view.Body.RenderingLayerMask = Mode == HouseSceneMode.Security && device.Type is DeviceType.Camera or DeviceType.Lock or DeviceType.Sensor
            ? DefaultLayer | XRayLayer
            : DefaultLayer;
        view.Icon.PixelHeight = device.Id == SelectedDeviceId ? SelectedIconPixels : IconPixels;
        view.Icon.Show(DeviceLook.Icon(device), DeviceLook.IconWord(device, Mode), DeviceLook.Picture(device), DeviceLook.PictureColour(device));
        view.Icon.GameObject.SetActive(ShowIcons && DeviceLook.IconShown(device.Type, Mode));
    }

    /// <summary>A device's pick box: its body's, at least <see cref="HousePicker.MinDeviceSize"/> across.</summary>
    private static void UpdatePickBounds(DeviceView view)
    {
        var bounds = view.Body.WorldBounds;
        bounds.Extents = Vector3.Max(bounds.Extents, new Vector3(HousePicker.MinDeviceSize / 2f));
        view.PickBounds = bounds;
    }

    /// <summary>The box around a floor's device pick boxes.</summary>
    private static void UpdateDeviceBounds(FloorView floor)
    {
        if (floor.Devices.Count == 0)
        {
            return;
        }

        var all = floor.Devices[0].PickBounds;
        foreach (var device in floor.Devices)
        {
            all.Encapsulate(device.PickBounds);
        }

        floor.DeviceBounds = all;
    }

    private void TintPlanMarks(FloorPlanMarks? marks, float dim)
    {
        if (marks?.Panes is { } panes)
        {
            Tint(panes, dim);
        }

        if (marks?.Lines is { } lines)
        {
            Tint(lines, dim);
        }
    }

    private void Remember(MeshRenderer renderer) => _baseColours[renderer.SharedMaterial!] = renderer.SharedMaterial!.GetColor("_Color");

    private void Tint(MeshRenderer renderer, float factor, Color? mix = null)
    {
        var material = renderer.SharedMaterial!;
        var c = _baseColours[material];
        if (mix is { } m)
        {
            c = new Color((c.R + m.R) / 2f, (c.G + m.G) / 2f, (c.B + m.B) / 2f, c.A);
        }

        material.SetColor("_Color", new Color(c.R * factor, c.G * factor, c.B * factor, c.A));
    }
}
