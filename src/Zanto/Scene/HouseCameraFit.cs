using System.Numerics;
using Domora.Engine.Core;
using Zanto.Cameras;

namespace Zanto.Scene;

/// <summary>
/// Fits the camera rig to a house: bounds and safety view over its extent, and start poses that frame
/// what is shown with a margin on a screen of any shape: the top-down plan straight from above, the
/// perspective view from high enough to see into every room of the shown floors.
/// </summary>
public static class HouseCameraFit
{
    /// <summary>Room left around the house, in metres.</summary>
    public const float Margin = 1f;

    /// <summary>The share of the half-screen the shown floors may take in the perspective start pose.</summary>
    private const float Fill = 0.85f;

    public static void Apply(HouseScene scene, CameraModeSwitcher? rig)
    {
        if (rig is null || !EngineObject.Alive(rig))
        {
            return;
        }

        var extent = scene.Extent;
        var ground = scene.GroundHeight;
        var min = extent.Min - new Vector3(Margin, 0f, Margin);
        var max = extent.Max + new Vector3(Margin, 0f, Margin);
        var centre = new Vector3((min.X + max.X) / 2f, ground, (min.Z + max.Z) / 2f);

        var bounds = rig.GetComponent<CameraBoundaries>();
        if (bounds?.boxCollider is { } box && EngineObject.Alive(box))
        {
            box.Transform.Position = centre;
            box.Center = Vector3.Zero;
            box.Size = new Vector3(max.X - min.X, 1f, max.Z - min.Z);

            // An enabled collider makes the next clamp read the new box.
            box.Enabled = true;
        }

        var ortho = rig.camOrtho;
        ortho.SetSafetyViewRange(
            [new Vector3(min.X, ground, min.Z), new Vector3(max.X, ground, min.Z), new Vector3(max.X, ground, max.Z), new Vector3(min.X, ground, max.Z)],
            autoFocus: false);
        var fit = ortho.CalculateMinSizeFromValidView();
        ortho.sizeMinMax.Y = MathF.Max(ortho.sizeMinMax.Y, fit);
        ortho.SetResetValues(centre, ortho.GetInitialRotation(), fit);
        ortho.ResetToSafetyView();

        FitPerspective(scene, rig);
        rig.SetGroundHeight(ground);
    }

    /// <summary>
    /// Stores the perspective start pose for the floors shown now: straight ahead (yaw 0), at the whole
    /// house's pitch when every floor shows and at a floor's pitch otherwise, centred on the shown floors
    /// where they are going and near enough that they fill the screen but for a margin.
    /// </summary>
    public static void FitPerspective(HouseScene scene, CameraModeSwitcher rig)
    {
        var perspective = rig.camPersp;
        var pitch = scene.ShownFloorId is null && scene.FloorOrder.Count > 1 ? FloorStack.WholeHousePitch : FloorStack.FloorPitch;
        var rotation = perspective.GetRotationFromPitchYaw(new Vector2(pitch, 0f));
        var corners = ShownCorners(scene);
        if (corners.Count == 0)
        {
            return;
        }

        var low = corners.Aggregate(Vector3.Min);
        var high = corners.Aggregate(Vector3.Max);
        var pivot = ViewFit.GroundBehind((low + high) / 2f, rotation, scene.GroundHeight);
        var distance = ViewFit.Distance(corners, pivot, rotation, perspective.Fov, rig.cam.Aspect, Fill);
        perspective.minMaxDistance.Y = MathF.Max(perspective.minMaxDistance.Y, distance * 1.5f);
        perspective.SetResetValues(pivot, rotation, Math.Clamp(distance, perspective.minMaxDistance.X, perspective.minMaxDistance.Y));
    }

    /// <summary>Height over a storey that device icons take, in metres.</summary>
    private const float IconRoom = 1f;

    /// <summary>The corners of each shown floor's box, from its surface up over its storey height (ceiling lights and their icons), where the floor is going.</summary>
    private static List<Vector3> ShownCorners(HouseScene scene)
    {
        var corners = new List<Vector3>();
        foreach (var floor in scene.FloorOrder)
        {
            if (!floor.Root.ActiveSelf)
            {
                continue;
            }

            var r = HouseSceneBuilder.FloorExtent(scene.House, floor.Data.Id);
            var bottom = floor.Data.Elevation + floor.TargetLift;
            var top = bottom + floor.Height + IconRoom;
            corners.AddRange(ViewFit.Corners(new Vector3(r.X, bottom, r.Y), new Vector3(r.XMax, top, r.YMax)));
        }

        return corners;
    }
}
