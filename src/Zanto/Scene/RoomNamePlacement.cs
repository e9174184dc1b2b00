using System.Numerics;
using Domora.Engine.Rendering;

namespace Zanto.Scene;

/// <summary>
/// Keeps each room's name and area where the room's floor is seen. The names float just over the cut
/// walls, so a perspective camera sees them beyond their place by their height over the floor times the
/// slope of its line of sight: at the top of the whole-house view, where those lines are shallow, a far
/// room's name would be seen on the foot of its far wall, dark glyphs on the dark wall. Each frame a name
/// whose far edge would be seen past the room's far side is drawn back toward the camera until it is not.
/// </summary>
public static class RoomNamePlacement
{
    /// <summary>How far inside the room's far side, in metres, the far edge of its name stays seen.</summary>
    public const float FarMargin = 0.3f;

    /// <summary>Places every room's name and area for <paramref name="camera"/>.</summary>
    public static void Place(HouseScene scene, Camera camera)
    {
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var level = new Vector2(forward.X, forward.Z);

        // Straight down or orthographic, a name is seen where it lies.
        var seenAside = !camera.Orthographic && level.LengthSquared() > 1e-6f;
        level = seenAside ? Vector2.Normalize(level) : Vector2.Zero;
        foreach (var room in scene.Rooms.Values)
        {
            if (room.Label.GameObject.ActiveInHierarchy)
            {
                Place(room, scene.Floors[room.Data.FloorId], eye, level);
            }
        }
    }

    private static void Place(RoomView room, FloorView floor, Vector3 eye, Vector2 level)
    {
        var name = room.Label.Transform;
        var scale = name.LocalScale.X;
        var pull = level == Vector2.Zero ? 0f : Pull(room, floor, eye, level, scale);
        var at = room.NameHome - (new Vector3(level.X, 0f, level.Y) * pull);
        name.LocalPosition = at;
        if (room.AreaLabel is { } area)
        {
            area.Transform.LocalPosition = AreaUnder(at, scale);
        }
    }

    /// <summary>Where a room's area lies under its name at <paramref name="name"/> written <paramref name="scale"/> times its size.</summary>
    public static Vector3 AreaUnder(Vector3 name, float scale) => name - new Vector3(0f, 0f, HouseSceneBuilder.AreaLabelGap * scale);

    // The metres the name must come toward the camera for its far edge to be seen inside the room.
    private static float Pull(RoomView room, FloorView floor, Vector3 eye, Vector2 level, float scale)
    {
        var lift = room.NameHome.Y - floor.Data.Elevation;
        var home = room.NameHome + (Vector3.UnitY * floor.Root.Transform.Position.Y);
        var drop = eye.Y - home.Y;
        if (drop <= 0f || lift <= 0f)
        {
            return 0f;
        }

        // The name lies flat, its line along x and its glyphs' height along z.
        var text = room.Label;
        var half = new Vector2(DeviceIcon.GuessWidth(text.Text), 1f) * (text.FontSize * scale / 2f);
        var farEdge = new Vector2(home.X, home.Z) + (level * ((MathF.Abs(level.X) * half.X) + (MathF.Abs(level.Y) * half.Y)));

        // Where the line of sight through that edge meets the floor, measured along the view.
        var sight = farEdge - new Vector2(eye.X, eye.Z);
        var k = lift / drop;
        var seenAt = Vector2.Dot(farEdge + (sight * k), level);
        var farSide = float.MinValue;
        foreach (var corner in room.Data.Corners)
        {
            farSide = MathF.Max(farSide, Vector2.Dot(corner, level));
        }

        farSide -= FarMargin;

        // Moving the name by s moves where it is seen by s(1 + k).
        return MathF.Max(0f, (seenAt - farSide) / (1f + k));
    }
}
