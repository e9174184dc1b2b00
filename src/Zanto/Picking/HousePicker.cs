using System.Numerics;
using Domora.Engine.Maths;
using Zanto.Geometry;
using Zanto.Scene;

namespace Zanto.Picking;

/// <summary>What a tap's ray met first: a device, else the room under it, else nothing.</summary>
public readonly record struct PickResult(DeviceView? Device, RoomView? Room, float Distance)
{
    public bool Hit => Device is not null || Room is not null;
}

/// <summary>
/// Picks the house's objects by ray: device bodies by their pick boxes (at least <see cref="MinDeviceSize"/>
/// across, so small devices stay easy to tap; a floor's devices are skipped when the ray misses the box
/// around them all), rooms by their floor polygons on the floors shown.
/// </summary>
public static class HousePicker
{
    /// <summary>The smallest box a device is tapped by, in metres.</summary>
    public const float MinDeviceSize = 0.4f;

    public static PickResult Pick(HouseScene scene, Ray ray)
    {
        DeviceView? device = null;
        var nearest = float.PositiveInfinity;
        for (var i = 0; i < scene.FloorOrder.Count; i++)
        {
            var floor = scene.FloorOrder[i];
            if (floor.Devices.Count == 0 || !floor.Root.ActiveInHierarchy || Intersect(ray, floor.DeviceBounds) is not { } reach || reach >= nearest)
            {
                continue;
            }

            foreach (var view in floor.Devices)
            {
                if (Intersect(ray, view.PickBounds) is { } t && t < nearest)
                {
                    nearest = t;
                    device = view;
                }
            }
        }

        RoomView? room = null;
        var roomDistance = float.PositiveInfinity;
        foreach (var view in scene.Rooms.Values)
        {
            var floor = scene.Floors[view.Data.FloorId];
            if (!floor.Root.ActiveInHierarchy || ray.IntersectHorizontalPlane(floor.SurfaceHeight) is not { } t || t >= roomDistance)
            {
                continue;
            }

            var p = ray.GetPoint(t);
            if (PolygonTriangulator.Contains(view.Data.Corners, new Vector2(p.X, p.Z)))
            {
                roomDistance = t;
                room = view;
            }
        }

        return device is not null && nearest <= roomDistance
            ? new PickResult(device, null, nearest)
            : room is not null ? new PickResult(null, room, roomDistance) : default;
    }

    /// <summary>The distance along the ray to the box, or null when it misses; 0 from inside.</summary>
    public static float? Intersect(Ray ray, Bounds box)
    {
        var min = box.Min;
        var max = box.Max;
        float near = 0f, far = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = ray.Origin[axis];
            var d = ray.Direction[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    return null;
                }

                continue;
            }

            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
            if (near > far)
            {
                return null;
            }
        }

        return near;
    }
}
