using System.Numerics;
using Domora.Engine.Maths;

namespace Zanto.Layout;

/// <summary>A house as the host describes it: floors, the rooms and walls on them, and the devices in the rooms. Metres, y up.</summary>
public sealed class HouseData
{
    public string Id = "";
    public string Name = "";
    public List<FloorData> Floors = new();
    public List<RoomData> Rooms = new();
    public List<WallData> Walls = new();
    public List<DeviceData> Devices = new();

    public FloorData? FindFloor(string id) => Floors.Find(f => f.Id == id);

    public RoomData? FindRoom(string id) => Rooms.Find(r => r.Id == id);

    public DeviceData? FindDevice(string id) => Devices.Find(d => d.Id == id);

    /// <summary>The floor a device stands on, through its room.</summary>
    public FloorData FloorOf(DeviceData device) => FindFloor(FindRoom(device.RoomId)!.FloorId)!;
}

/// <summary>One storey: <see cref="Level"/> orders the floors from the bottom up; its rooms stand at <see cref="Elevation"/>.</summary>
public sealed class FloorData
{
    public string Id = "";
    public string Name = "";
    public int Level;
    public float Elevation;

    /// <summary>Storey height; null takes the editor's wall height.</summary>
    public float? Height;
}

/// <summary>A room: a floor polygon of corners (x, z), in order around the room.</summary>
public sealed class RoomData
{
    public string Id = "";
    public string Name = "";
    public string FloorId = "";
    public Vector2[] Corners = Array.Empty<Vector2>();

    /// <summary>The mean of the corners; the room's name is written just south of it.</summary>
    public Vector2 Centroid
    {
        get
        {
            var sum = Vector2.Zero;
            foreach (var c in Corners)
            {
                sum += c;
            }

            return sum / Corners.Length;
        }
    }
}

/// <summary>A straight wall between two ends (x, z) on a floor, with doors and windows along it.</summary>
public sealed class WallData
{
    public string Id = "";
    public string FloorId = "";
    public Vector2 Start;
    public Vector2 End;

    /// <summary>Null takes the editor's wall thickness.</summary>
    public float? Thickness;

    /// <summary>Null takes the floor's height.</summary>
    public float? Height;

    public List<OpeningData> Openings = new();

    public float Length => Vector2.Distance(Start, End);
}

/// <summary>Door or window.</summary>
public enum OpeningKind
{
    Door,
    Window,
}

/// <summary>
/// A hole through a wall: centred <see cref="Offset"/> metres from the wall's start, <see cref="Width"/>
/// wide, from <see cref="Sill"/> above the floor up to <see cref="Sill"/> + <see cref="Height"/>.
/// </summary>
public sealed class OpeningData
{
    public OpeningKind Kind;
    public float Offset;
    public float Width;

    /// <summary>Null takes the editor's door height, or for a window 40 % of the wall's height.</summary>
    public float? Height;

    /// <summary>Null is 0 for a door and 30 % of the wall's height for a window.</summary>
    public float? Sill;
}

/// <summary>The kinds of device the house shows.</summary>
public enum DeviceType
{
    Light,
    Curtain,
    Sensor,
    AirConditioner,
    Camera,
    Lock,
    Socket,
}

/// <summary>A device in a room; <see cref="Position"/> is x, height above its floor, z.</summary>
public sealed class DeviceData
{
    public string Id = "";
    public DeviceType Type;
    public string Name = "";
    public string RoomId = "";
    public Vector3 Position;
    public DeviceState State = new();
}

/// <summary>What a device reports; each kind reads the members that concern it.</summary>
public sealed class DeviceState
{
    public bool On;
    public bool Alarm;

    /// <summary>A light's colour.</summary>
    public Color Color = new(1f, 0.85f, 0.6f, 1f);

    /// <summary>A light's brightness, 0 to 100.</summary>
    public int Brightness = 100;

    /// <summary>How far a curtain is open, 0 (closed) to 1 (open).</summary>
    public float Open = 1f;

    /// <summary>A sensor's reading as the host words it, for example "24.5°C".</summary>
    public string? Value;

    public DeviceState Clone() => (DeviceState)MemberwiseClone();
}
