using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Timing;

namespace Zanto.Scene;

/// <summary>
/// Where each floor stands while shown. One floor with those below it: in place. Every floor (the whole
/// house): each lifted so far above the one below that, seen at <see cref="WholeHousePitch"/>, no floor
/// covers the rooms of another. A floor moves to its place over a fraction of a second, and a floor that
/// comes into view drops in from above, so a change of floor reads as a move through the house.
/// </summary>
public sealed class FloorStack : Behaviour
{
    /// <summary>The pitch, in degrees, the whole house is seen at, and the pitch a floor on its own is seen at.</summary>
    public const float WholeHousePitch = 45f;

    public const float FloorPitch = 60f;

    /// <summary>Height a floor that comes into view starts above its place, in metres.</summary>
    public const float DropHeight = 2.5f;

    /// <summary>Room kept between a floor's rooms and the floor above them, in metres.</summary>
    private const float Clearance = 1.5f;

    /// <summary>Seconds in which a floor covers about two thirds of its way.</summary>
    private const float EaseSeconds = 0.12f;

    public HouseScene? Scene { get; set; }

    /// <summary>True while a floor is on its way.</summary>
    public bool Moving { get; private set; }

    /// <summary>The lift of every floor in <paramref name="scene"/>'s order for what it shows now.</summary>
    public static float TargetLift(HouseScene scene, int index)
    {
        if (scene.ShownFloorId is not null)
        {
            return 0f;
        }

        var lift = 0f;
        var tan = MathF.Tan(WholeHousePitch * Rotations.Deg2Rad);
        for (var i = 1; i <= index; i++)
        {
            var below = scene.FloorOrder[i - 1];
            var above = scene.FloorOrder[i];
            var a = HouseSceneBuilder.FloorExtent(scene.House, below.Data.Id);
            var b = HouseSceneBuilder.FloorExtent(scene.House, above.Data.Id);
            var depth = MathF.Max(a.YMax, b.YMax) - MathF.Min(a.Y, b.Y);
            var needed = (depth * tan) + Clearance;
            lift += MathF.Max(0f, needed - (above.Data.Elevation - below.Data.Elevation));
        }

        return lift;
    }

    /// <summary>Sets every floor's way after the shown floors changed; <paramref name="newlyShown"/> floors drop in.</summary>
    public void Retarget(IReadOnlyCollection<FloorView> newlyShown)
    {
        if (Scene is null)
        {
            return;
        }

        for (var i = 0; i < Scene.FloorOrder.Count; i++)
        {
            var floor = Scene.FloorOrder[i];
            floor.TargetLift = TargetLift(Scene, i);
            if (newlyShown.Contains(floor) && Scene.ShownFloorId is not null)
            {
                floor.Root.Transform.Position = floor.Root.Transform.Position with { Y = floor.TargetLift + DropHeight };
            }
        }

        Moving = true;
    }

    protected override void Update()
    {
        if (!Moving || Scene is null)
        {
            return;
        }

        var step = 1f - MathF.Exp(-Time.DeltaTime / EaseSeconds);
        var still = true;
        foreach (var floor in Scene.FloorOrder)
        {
            var y = floor.Root.Transform.Position.Y;
            if (y == floor.TargetLift)
            {
                continue;
            }

            var next = MathF.Abs(floor.TargetLift - y) < 0.005f ? floor.TargetLift : y + ((floor.TargetLift - y) * step);
            floor.Root.Transform.Position = floor.Root.Transform.Position with { Y = next };
            Scene.FloorMoved(floor);
            still &= next == floor.TargetLift;
        }

        Moving = !still;
        if (still)
        {
            Scene.Regions.Sync(Scene);
        }
    }
}
