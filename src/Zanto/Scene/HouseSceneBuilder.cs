using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Gui;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Engine.Text;
using Zanto.Geometry;
using Zanto.Designer;
using Zanto.Layout;

namespace Zanto.Scene;

/// <summary>
/// Builds the scene objects of a house: per floor a slab, the rooms' surfaces with their names, the
/// walls with their doors and windows cut out, and the devices with their icons. Sizes the house
/// leaves out come from the editor configuration.
/// </summary>
public static class HouseSceneBuilder
{
    /// <summary>The font of room names.</summary>
    public const string RoomFontKey = "ZantoSans_Medium";

    private const float SurfaceLift = 0.005f;
    private const float LabelShift = 0.5f;
    private const float LabelLift = 0.03f;

    /// <summary>How far south of a room's name its area is written, in metres at the name's plain size.</summary>
    internal const float AreaLabelGap = 0.42f;

    /// <summary>The height walls are cut at, in metres: low enough to see over from any view, high enough to read as walls.</summary>
    public const float CutHeight = 1.1f;

    /// <summary>Walls are dark, so that from above they read as a plan's bands.</summary>
    public static readonly Color WallColour = new(0.27f, 0.29f, 0.34f, 1f);

    public static HouseScene Build(HouseData house, EditorConfig config, Transform? parent = null)
    {
        var root = new GameObject("House:" + house.Id);
        root.Transform.SetParent(parent);
        var scene = new HouseScene(house, root);
        scene.Stack = root.AddComponent<FloorStack>();
        scene.Stack.Scene = scene;
        var icons = root.AddComponent<IconLayer>();
        icons.Attach(scene);
        var meshes = new SharedMeshes();
        foreach (var floor in house.Floors.OrderBy(f => f.Level))
        {
            scene.AddFloor(BuildFloor(house, floor, config, root.Transform));
        }

        foreach (var room in house.Rooms)
        {
            scene.AddRoom(BuildRoom(room, scene.Floors[room.FloorId]));
        }

        var marks = house.Floors.ToDictionary(f => f.Id, _ => new FloorPlanMarks(), StringComparer.Ordinal);
        foreach (var wall in house.Walls)
        {
            var rooms = house.Rooms.Where(r => r.FloorId == wall.FloorId);
            scene.AddWall(BuildWall(wall, scene.Floors[wall.FloorId], rooms, marks[wall.FloorId], config));
        }

        foreach (var floor in scene.FloorOrder)
        {
            marks[floor.Data.Id].Build(floor.Data.Id, floor.Root.Transform);
            scene.AddPlanMarks(floor, marks[floor.Data.Id]);
        }

        foreach (var device in house.Devices)
        {
            var floor = scene.Floors[house.FindRoom(device.RoomId)!.FloorId];
            scene.AddDevice(BuildDevice(device, floor, meshes, icons, scene.DeviceMaterials));
        }

        // The house opens on its lowest floor, as a floor plan does.
        if (scene.FloorOrder.Count > 0)
        {
            scene.ShowFloor(scene.FloorOrder[0].Data.Id);
        }

        scene.Refresh();
        return scene;
    }

    /// <summary>The floor's slab spans its rooms and walls; its top is the floor's elevation.</summary>
    private static FloorView BuildFloor(HouseData house, FloorData floor, EditorConfig config, Transform parent)
    {
        var go = new GameObject("Floor:" + floor.Id);
        go.Transform.SetParent(parent);
        var extent = FloorExtent(house, floor.Id);
        var thickness = config.Generate.FloorsThickness;
        var slabMesh = PrimitiveMeshes.Cube(1f);
        var slab = SceneObjects.CreateMesh("Slab:" + floor.Id, slabMesh, DefaultMaterials.Lit(new Color(0.86f, 0.86f, 0.84f, 1f)));
        slab.Transform.SetParent(go.Transform);
        slab.Transform.Position = new Vector3(extent.Center.X, floor.Elevation - (thickness / 2f), extent.Center.Y);
        slab.Transform.LocalScale = new Vector3(extent.Width, thickness, extent.Height);
        var view = new FloorView(floor, go, slab, floor.Height ?? config.Generate.WallsHeight);
        view.Geometry.Add(slab);
        return view;
    }

    private static RoomView BuildRoom(RoomData room, FloorView floor)
    {
        var builder = new QuadBuilder();
        builder.AddPolygon(room.Corners, floor.Data.Elevation + SurfaceLift);
        var surface = SceneObjects.CreateMesh("Room:" + room.Id, builder.Build("Room:" + room.Id), DefaultMaterials.Lit(RoomColour(room.Id)));
        surface.Transform.SetParent(floor.Root.Transform);
        floor.Geometry.Add(surface, room.Id);

        // Just south of the centre, so that a ceiling light's icon over the centre leaves the name readable,
        // and just over the cut walls, so that no wall hides it from any side.
        var centre = room.Centroid;
        var at = new Vector3(centre.X, floor.Data.Elevation + CutHeight + LabelLift, centre.Y - LabelShift);
        var label = FlatLabel("RoomName:" + room.Id, room.Name, 0.45f, at, floor);
        var area = FlatLabel("RoomArea:" + room.Id, $"{MathF.Abs(PolygonTriangulator.SignedArea(room.Corners)):0.#} m²", 0.3f, at - new Vector3(0f, 0f, AreaLabelGap), floor);
        area.Color = new Color(0.35f, 0.38f, 0.42f, 1f);
        return new RoomView(room, surface, label) { AreaLabel = area, NameHome = at };
    }

    /// <summary>A line of text lying flat on the floor, readable from the top-down view: the text faces its -z side.</summary>
    private static TextElement FlatLabel(string name, string text, float size, Vector3 at, FloorView floor)
    {
        var labelObject = new GameObject(name);
        labelObject.Transform.SetParent(floor.Root.Transform);
        labelObject.Transform.Position = at;
        labelObject.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        var label = labelObject.AddComponent<TextElement>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RectSize = new Vector2(4f, 1f);
        label.Color = new Color(0.15f, 0.18f, 0.22f, 1f);
        FontManager.Instance.SetTextFont(label, RoomFontKey);
        return label;
    }

    /// <summary>
    /// A wall cut down to <see cref="CutHeight"/> (lower walls keep their height), as a floor plan cuts
    /// it: from above it is a dark band of its thickness, and it never hides the rooms behind it in the
    /// 3D views. Its openings are gaps in it; the floor's plan marks draw windows and doors into them.
    /// </summary>
    private static WallView BuildWall(WallData wall, FloorView floor, IEnumerable<RoomData> rooms, FloorPlanMarks marks, EditorConfig config)
    {
        var height = wall.Height ?? floor.Height;
        var thickness = wall.Thickness ?? config.Wall.Width;
        var shown = MathF.Min(height, CutHeight);
        var holes = wall.Openings.Select(o => (o.Offset - (o.Width / 2f), o.Offset + (o.Width / 2f), 0f, shown));
        var pieces = WallPieces.Cut(wall.Length, shown, holes);

        var start = new Vector3(wall.Start.X, floor.Data.Elevation, wall.Start.Y);
        var along = Vector3.Normalize(new Vector3(wall.End.X - wall.Start.X, 0f, wall.End.Y - wall.Start.Y));
        var across = Vector3.Cross(along, Vector3.UnitY);
        var builder = new QuadBuilder();
        foreach (var p in pieces)
        {
            // Ends run on by half the thickness, so that walls meeting at a corner close it.
            var from = p.From > 0f ? p.From : -thickness / 2f;
            var to = p.To < wall.Length ? p.To : wall.Length + (thickness / 2f);
            var centre = start + (along * ((from + to) / 2f)) + (Vector3.UnitY * ((p.Bottom + p.Top) / 2f));
            builder.AddBox(centre, along * ((to - from) / 2f), Vector3.UnitY * ((p.Top - p.Bottom) / 2f), across * (thickness / 2f));
        }

        foreach (var o in wall.Openings)
        {
            var from = start + (along * Math.Max(o.Offset - (o.Width / 2f), 0f));
            var to = start + (along * Math.Min(o.Offset + (o.Width / 2f), wall.Length));
            if (o.Kind == OpeningKind.Window)
            {
                marks.AddWindow(from, to, shown, thickness);
            }
            else
            {
                var width = Vector3.Distance(from, to);
                marks.AddDoor(from, along, FloorPlanMarks.DoorSide(rooms, (from + to) / 2f, across, width), width);
            }
        }

        var name = "Wall:" + (wall.Id.Length > 0 ? wall.Id : floor.Data.Id);
        var renderer = SceneObjects.CreateMesh(name, builder.Build(name), DefaultMaterials.Lit(WallColour));
        renderer.Transform.SetParent(floor.Root.Transform);
        floor.Geometry.Add(renderer);
        return new WallView(wall, renderer, pieces, thickness, height);
    }

    /// <summary>An opening's bottom and top above the floor, with the editor's door height and window proportions where the house gives none.</summary>
    public static (float Bottom, float Top) OpeningSpan(OpeningData opening, float wallHeight, EditorConfig config)
    {
        var door = opening.Kind == OpeningKind.Door;
        var bottom = opening.Sill ?? (door ? 0f : 0.3f * wallHeight);
        var height = opening.Height ?? (door ? Math.Min(config.Generate.DoorsHeight, wallHeight) : 0.4f * wallHeight);
        return (bottom, bottom + height);
    }

    private static DeviceView BuildDevice(DeviceData device, FloorView floor, SharedMeshes meshes, IconLayer icons, DeviceMaterials materials)
    {
        var root = new GameObject(device.Id);
        root.Transform.SetParent(floor.Root.Transform);
        root.Transform.Position = device.Position with { Y = floor.Data.Elevation + device.Position.Y };

        var light = device.Type == DeviceType.Light;
        var body = SceneObjects.CreateMesh("Body:" + device.Id, light ? meshes.Sphere : meshes.Cube, materials.Use(null, device));
        if (light)
        {
            body.LowDetailMesh = meshes.SmallSphere;
            body.LowDetailBelowPixels = SharedMeshes.SmallSpherePixels;
        }

        body.Transform.SetParent(root.Transform);
        body.Transform.LocalPosition = Vector3.Zero;

        var iconObject = new GameObject("Icon:" + device.Id);
        iconObject.Transform.SetParent(root.Transform);
        iconObject.Transform.LocalPosition = Vector3.Zero;
        var icon = iconObject.AddComponent<DeviceIcon>();
        icon.Attach(icons);
        return new DeviceView(device, root, body, icon);
    }

    /// <summary>The rectangle (x, z) around a floor's rooms and walls, or a small one at the origin for an empty floor.</summary>
    public static Rect FloorExtent(HouseData house, string floorId)
    {
        var points = house.Rooms.Where(r => r.FloorId == floorId).SelectMany(r => r.Corners)
            .Concat(house.Walls.Where(w => w.FloorId == floorId).SelectMany(w => new[] { w.Start, w.End }))
            .ToList();
        if (points.Count == 0)
        {
            return new Rect(-1f, -1f, 2f, 2f);
        }

        var min = points.Aggregate(Vector2.Min);
        var max = points.Aggregate(Vector2.Max);
        return new Rect(min.X, min.Y, MathF.Max(max.X - min.X, 0.1f), MathF.Max(max.Y - min.Y, 0.1f));
    }

    private static readonly Color[] RoomPalette =
    [
        new(0.98f, 0.93f, 0.84f, 1f), new(0.86f, 0.93f, 0.98f, 1f), new(0.88f, 0.96f, 0.87f, 1f),
        new(0.97f, 0.88f, 0.9f, 1f), new(0.93f, 0.9f, 0.98f, 1f), new(0.98f, 0.97f, 0.84f, 1f),
    ];

    /// <summary>A soft colour per room, the same on every build.</summary>
    private static Color RoomColour(string id)
    {
        var hash = 0u;
        foreach (var ch in id)
        {
            hash = (hash * 31u) + ch;
        }

        return RoomPalette[hash % (uint)RoomPalette.Length];
    }

    /// <summary>The primitive meshes all device bodies of one build share.</summary>
    private sealed class SharedMeshes
    {
        /// <summary>
        /// Below this many pixels across a light is drawn with <see cref="SmallSphere"/>: its outline
        /// then strays from the round one by under half a pixel, while the whole house's hundreds of
        /// lamps, each a few pixels tall, cost a seventh of the triangles.
        /// </summary>
        public const float SmallSpherePixels = 6f;

        public Mesh Cube { get; } = PrimitiveMeshes.Cube(1f);

        public Mesh Sphere { get; } = PrimitiveMeshes.Sphere(0.5f, 16, 10);

        /// <summary>Six segments and four rings, a little larger than the round sphere, so that the hexagon it shows covers as much as the circle did.</summary>
        public Mesh SmallSphere { get; } = PrimitiveMeshes.Sphere(0.535f, 6, 4);
    }
}
