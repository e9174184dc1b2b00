using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Engine.Text;
using Zanto.Geometry;
using Zanto.Layout;

namespace Zanto.Scene;

/// <summary>A floor's scene objects: everything of the floor hangs under <see cref="Root"/>, so hiding it hides them all.</summary>
public sealed class FloorView(FloorData data, GameObject root, MeshRenderer slab, float height)
{
    public FloorData Data { get; } = data;

    public GameObject Root { get; } = root;

    public MeshRenderer Slab { get; } = slab;

    /// <summary>The slab, walls and room surfaces merged into few draws.</summary>
    public FloorGeometry Geometry { get; } = new(root);

    /// <summary>The storey's height, the floor's own or the editor's.</summary>
    public float Height { get; } = height;

    /// <summary>The devices standing on the floor.</summary>
    public List<DeviceView> Devices { get; } = new();

    /// <summary>The height above its elevation the floor is on its way to; see <see cref="FloorStack"/>.</summary>
    public float TargetLift { get; internal set; }

    /// <summary>The world height of its floor surface where it stands now, lifted or not.</summary>
    public float SurfaceHeight => Data.Elevation + Root.Transform.Position.Y;

    /// <summary>The drawn windows and doors of its walls, once built.</summary>
    public FloorPlanMarks? PlanMarks { get; internal set; }

    /// <summary>The box around its devices' pick boxes, so a ray that misses it skips them all.</summary>
    public Bounds DeviceBounds { get; internal set; }
}

/// <summary>A room's floor surface and its name.</summary>
public sealed class RoomView(RoomData data, MeshRenderer surface, TextElement label)
{
    public RoomData Data { get; } = data;

    public MeshRenderer Surface { get; } = surface;

    public TextElement Label { get; } = label;

    /// <summary>The room's floor area in square metres, under its name.</summary>
    public TextElement? AreaLabel { get; init; }

    /// <summary>Where the name lies, relative to its floor, unless the view draws it nearer (<see cref="RoomNamePlacement"/>).</summary>
    public Vector3 NameHome { get; init; }
}

/// <summary>A wall's mesh and the blocks it was built from, holes left out.</summary>
public sealed class WallView(WallData data, MeshRenderer renderer, IReadOnlyList<WallPiece> pieces, float thickness, float height)
{
    public WallData Data { get; } = data;

    public MeshRenderer Renderer { get; } = renderer;

    public IReadOnlyList<WallPiece> Pieces { get; } = pieces;

    public float Thickness { get; } = thickness;

    public float Height { get; } = height;
}

/// <summary>A device's object, its body, and the icon floating above it.</summary>
public sealed class DeviceView(DeviceData data, GameObject root, MeshRenderer body, DeviceIcon icon)
{
    public DeviceData Data { get; } = data;

    /// <summary>The device's object, named by its id, at its position.</summary>
    public GameObject Object { get; } = root;

    /// <summary>The body, whose material changes with the state.</summary>
    public MeshRenderer Body { get; } = body;

    /// <summary>The world box a tap hits the device by, kept while the device's look stays.</summary>
    public Bounds PickBounds { get; internal set; }

    public DeviceIcon Icon { get; } = icon;
}
