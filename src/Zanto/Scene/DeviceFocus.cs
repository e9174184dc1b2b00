using System.Numerics;
using Domora.Engine.Core;
using Zanto.Cameras;
using Zanto.Events;

namespace Zanto.Scene;

/// <summary>
/// Flies the camera to a device: the device (and the icon above it) in the middle of the screen, near
/// enough to tell the device apart and far enough to see the whole room around it. In the top-down view
/// the view turns no further; in the perspective view it keeps its heading and looks down at a floor's pitch.
/// </summary>
public static class DeviceFocus
{
    /// <summary>The share of the half-screen the room may take around the device.</summary>
    private const float Fill = 0.9f;

    /// <summary>Height above the device's centre that is put in the middle: between the body and its icon, in metres.</summary>
    private const float AimLift = 0.3f;

    public static void Fly(HouseScene scene, DeviceView device, CameraModeSwitcher? rig)
    {
        if (rig is null || !EngineObject.Alive(rig))
        {
            // A camera of its own frames the device by its box.
            CameraEvents.OnRequestObjectFocus?.Invoke(device.Object, false);
            return;
        }

        var floor = scene.Floors[scene.House.FloorOf(device.Data).Id];
        var ground = scene.GroundHeight;
        var surface = floor.Data.Elevation + floor.TargetLift;
        var aim = new Vector3(device.Data.Position.X, surface + device.Data.Position.Y + AimLift, device.Data.Position.Z);
        var room = scene.Rooms.TryGetValue(device.Data.RoomId, out var view) ? view.Data.Corners : [new Vector2(aim.X, aim.Z)];
        if (rig.orthoMode)
        {
            // Straight down the device is in the middle at any size: the size only has to take in the room.
            var halfWidth = room.Max(c => MathF.Abs(c.X - aim.X)) + HouseCameraFit.Margin;
            var halfDepth = room.Max(c => MathF.Abs(c.Y - aim.Z)) + HouseCameraFit.Margin;
            var size = MathF.Max(halfDepth, halfWidth / rig.cam.Aspect) / Fill;
            rig.FocusCamera(aim with { Y = ground }, size, rig.camOrtho.finalRotation);
            return;
        }

        var perspective = rig.camPersp;
        var rotation = perspective.GetRotationFromPitchYaw(new Vector2(FloorStack.FloorPitch, perspective.currentYaw));
        var pivot = ViewFit.GroundBehind(aim, rotation, ground);
        var points = room.SelectMany(c => new[] { new Vector3(c.X, surface, c.Y), new Vector3(c.X, surface + HouseSceneBuilder.CutHeight, c.Y) }).Append(aim);
        var distance = ViewFit.Distance(points, pivot, rotation, perspective.Fov, rig.cam.Aspect, Fill);
        rig.FocusCamera(pivot, Math.Clamp(distance, perspective.minMaxDistance.X, perspective.minMaxDistance.Y), rotation);
    }
}
