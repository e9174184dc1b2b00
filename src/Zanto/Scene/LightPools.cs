using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Zanto.Geometry;
using Zanto.Layout;

namespace Zanto.Scene;

/// <summary>
/// The illumination scene's light: a dark veil over the ground around the house, and under each
/// light that is on a pool of its colour on its room's floor, larger and stronger with its
/// brightness and kept inside the room's outline. Rebuilt whenever the scene, a light or the floors change.
/// </summary>
public sealed class LightPools
{
    /// <summary>The pool's radius at full brightness, in metres.</summary>
    public const float FullRadius = 2.6f;

    private const int Rings = 4;
    private const int Segments = 40;
    private const float RingAlpha = 0.26f;
    private const float PoolLift = 0.02f;
    private const float VeilLift = 0.002f;
    private const float VeilSize = 2000f;
    private static readonly Color VeilColour = new(0.03f, 0.04f, 0.09f, 0.72f);

    private readonly List<(GameObject Object, Mesh Mesh, Material Material)> _objects = new();

    /// <summary>The pools drawn now, by light id, with their outer outlines.</summary>
    public Dictionary<string, Vector2[]> Pools { get; } = new(StringComparer.Ordinal);

    public void Sync(HouseScene scene)
    {
        Clear();
        if (scene.Mode != HouseSceneMode.Illumination)
        {
            return;
        }

        if (scene.FloorOrder.Count > 0)
        {
            var y = scene.FloorOrder[0].Data.Elevation + VeilLift;
            var h = VeilSize / 2f;
            Add(scene.Root.Transform, "NightVeil", [new(-h, -h), new(h, -h), new(h, h), new(-h, h)], y, VeilColour);
        }

        foreach (var view in scene.Devices.Values)
        {
            var device = view.Data;
            if (device.Type != DeviceType.Light || !device.State.On || scene.House.FindRoom(device.RoomId) is not { } room)
            {
                continue;
            }

            var floor = scene.Floors[room.FloorId];
            var strength = Math.Clamp(device.State.Brightness / 100f, 0.1f, 1f);
            var centre = new Vector2(device.Position.X, device.Position.Z);
            var colour = device.State.Color;
            for (var ring = 0; ring < Rings; ring++)
            {
                var radius = FullRadius * (0.55f + (0.45f * strength)) * (1f - (ring / (float)Rings * 0.8f));
                var outline = ClipToRoom(Circle(centre, radius), room.Corners);
                if (outline.Count < 3)
                {
                    continue;
                }

                if (ring == 0)
                {
                    Pools[device.Id] = [.. outline];
                }

                Add(floor.Root.Transform, "LightPool:" + device.Id, outline, floor.Data.Elevation + PoolLift + (ring * 0.002f), new Color(colour.R, colour.G, colour.B, RingAlpha * (0.4f + (0.6f * strength))));
            }
        }
    }

    public void Clear()
    {
        // The objects may already go with the house; their mesh and material are this layer's alone.
        foreach (var (go, mesh, material) in _objects)
        {
            EngineObject.Destroy(mesh);
            EngineObject.Destroy(material);
            EngineObject.Destroy(go);
        }

        _objects.Clear();
        Pools.Clear();
    }

    private void Add(Transform parent, string name, IReadOnlyList<Vector2> outline, float y, Color colour)
    {
        var builder = new QuadBuilder();
        builder.AddPolygon(outline, y);
        var material = DefaultMaterials.UnlitTransparent(colour);

        // Blended onto the floors right after them, so that room names and icons are drawn over the light.
        material.RenderQueue = RenderQueue.OpaqueLast - 10;
        var renderer = SceneObjects.CreateMesh(name, builder.Build(name), material);
        renderer.Transform.SetParent(parent);
        _objects.Add((renderer.GameObject, renderer.Mesh!, renderer.SharedMaterial!));
    }

    private static List<Vector2> Circle(Vector2 centre, float radius)
    {
        var points = new List<Vector2>(Segments);
        for (var i = 0; i < Segments; i++)
        {
            var a = i * 2f * MathF.PI / Segments;
            points.Add(centre + (radius * new Vector2(MathF.Cos(a), MathF.Sin(a))));
        }

        return points;
    }

    // Clipped by each edge of the room in turn; exact for a convex room. A concave room's pool keeps
    // to the circle that fits inside it around the light instead.
    private static List<Vector2> ClipToRoom(List<Vector2> pool, IReadOnlyList<Vector2> room)
    {
        if (!IsConvex(room))
        {
            var centre = pool.Aggregate(Vector2.Zero, (s, p) => s + p) / pool.Count;
            var fit = Enumerable.Range(0, room.Count).Min(i => DistanceToSegment(centre, room[i], room[(i + 1) % room.Count]));
            var radius = Vector2.Distance(centre, pool[0]);
            return fit >= radius ? pool : Circle(centre, fit);
        }

        var sign = MathF.Sign(PolygonTriangulator.SignedArea(room));
        var output = pool;
        for (var i = 0; i < room.Count && output.Count > 0; i++)
        {
            var a = room[i];
            var b = room[(i + 1) % room.Count];
            var input = output;
            output = new List<Vector2>(input.Count + 4);
            for (var j = 0; j < input.Count; j++)
            {
                var p = input[j];
                var q = input[(j + 1) % input.Count];
                var pIn = Side(a, b, p) * sign >= 0f;
                var qIn = Side(a, b, q) * sign >= 0f;
                if (pIn)
                {
                    output.Add(p);
                }

                if (pIn != qIn)
                {
                    var sp = Side(a, b, p);
                    output.Add(p + ((q - p) * (sp / (sp - Side(a, b, q)))));
                }
            }
        }

        return output;
    }

    private static float Side(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    private static bool IsConvex(IReadOnlyList<Vector2> polygon)
    {
        var sign = 0;
        for (var i = 0; i < polygon.Count; i++)
        {
            var s = MathF.Sign(Side(polygon[i], polygon[(i + 1) % polygon.Count], polygon[(i + 2) % polygon.Count]));
            if (s != 0 && sign != 0 && s != sign)
            {
                return false;
            }

            sign = s != 0 ? s : sign;
        }

        return true;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
