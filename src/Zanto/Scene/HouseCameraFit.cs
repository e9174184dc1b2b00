/*
 * Derives a padded footprint from the scene's extent and sets both cameras' limits and reset poses
 * from it. Apply reads the scene as it stands, so it has to run again after the house or the shown
 * floor changes for the rig to follow.
 */
using System.Numerics;
using Domora.Engine.Core;
using Zanto.Cameras;

namespace Zanto.Scene;

/// <summary>Fits the camera rig to a house: bounds and safety view over its extent, reset poses that frame it.</summary>
public static class HouseCameraFit
{
    /// <summary>Room left around the house, in metres.</summary>
    public const float Margin = 1f;

    public static void Apply(HouseScene scene, CameraModeSwitcher? rig)
    {
        if (rig is null || !EngineObject.Alive(rig))
        {
            return;
        }

        var extent = scene.Extent;
        // The extent covers hidden floors too, but this height follows the shown floor, so
        // switching floors moves the fit vertically without resizing it.
        var ground = scene.GroundHeight;
        var min = extent.Min - new Vector3(Margin, 0f, Margin);
        var max = extent.Max + new Vector3(Margin, 0f, Margin);
        var centre = new Vector3((min.X + max.X) / 2f, ground, (min.Z + max.Z) / 2f);
        // A 10 by 8 house is padded to 12 by 10, giving a diagonal of about 15.6.
        var diagonal = new Vector2(max.X - min.X, max.Z - min.Z).Length();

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
        // Computed after the new range is set; the upper limit is then raised if needed, so the
        // reset size does not exceed it.
        var fit = ortho.CalculateMinSizeFromValidView();
        ortho.sizeMinMax.Y = MathF.Max(ortho.sizeMinMax.Y, fit);
        ortho.SetResetValues(centre, ortho.GetInitialRotation(), fit);
        ortho.ResetToSafetyView();

        var perspective = rig.camPersp;
        perspective.minMaxDistance.Y = MathF.Max(perspective.minMaxDistance.Y, diagonal * 2f);
        perspective.SetResetValues(centre, perspective.GetRotationFromPitchYaw(CameraRigSetup.PerspectivePitchYaw), perspective.FramingDistance(diagonal));
        rig.SetGroundHeight(ground);
    }
}
