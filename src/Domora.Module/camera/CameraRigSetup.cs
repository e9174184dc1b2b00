using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Physics;
using Domora.Engine.Rendering;

namespace Zanto.Cameras;

/// <summary>Builds the touch camera rig of a start scene on its engine camera.</summary>
public static class CameraRigSetup
{
    /// <summary>Pitch and yaw in degrees at which the perspective view opens.</summary>
    public static readonly Vector2 PerspectivePitchYaw = new(45f, 0f);

    /// <summary>
    /// Puts the rig on <paramref name="cameraObject"/>, which must carry the engine camera: the top-down
    /// orthographic view (the mode it starts in, over the whole ground), the perspective orbit view, the
    /// mode switcher, bounds that keep the view's centre over the ground, the input sampler and the
    /// reset key. <paramref name="groundXZ"/> is the ground rectangle: x from <c>X</c> over <c>Width</c>,
    /// z from <c>Y</c> over <c>Height</c>, at world height <paramref name="groundHeight"/>.
    /// Desktop bindings: space blends to the other view, F flies home, a left drag orbits (turns the
    /// top-down view), a right or middle drag pans, the wheel zooms under the mouse; two fingers pan,
    /// pinch and twist.
    /// </summary>
    public static CameraModeSwitcher Build(GameObject cameraObject, Rect groundXZ, float groundHeight = 0f)
    {
        var camera = cameraObject.GetComponent<Camera>()
            ?? throw new ArgumentException($"{cameraObject.Name} carries no Camera", nameof(cameraObject));
        if (groundXZ.Width <= 0f || groundXZ.Height <= 0f || !float.IsFinite(groundXZ.Width) || !float.IsFinite(groundXZ.Height))
        {
            throw new ArgumentOutOfRangeException(nameof(groundXZ), groundXZ, "the ground rectangle needs a positive, finite size");
        }

        cameraObject.Tag = "MainCamera";
        var center = new Vector3(groundXZ.Center.X, groundHeight, groundXZ.Center.Y);
        var diagonal = new Vector2(groundXZ.Width, groundXZ.Height).Length();

        // The top-down camera takes its start pose from here: straight down over the ground's centre.
        cameraObject.Transform.Position = center + new Vector3(0f, MathF.Max(diagonal, 10f), 0f);
        cameraObject.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        camera.Orthographic = true;

        var boundsObject = new GameObject("CameraBounds");
        boundsObject.Transform.Position = center;
        var box = boundsObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(groundXZ.Width, 1f, groundXZ.Height);
        var bounds = cameraObject.AddComponent<CameraBoundaries>();
        bounds.boxCollider = box;
        bounds.bounderiesCollider = box;

        var ortho = cameraObject.AddComponent<CameraTopDownOrtho>();
        ortho.defaultMode = true;
        ortho.initialRotation = new Vector2(90f, 0f);
        ortho.groundHeight = groundHeight;
        ortho.SetSafetyViewRange(
            [
                new Vector3(groundXZ.X, groundHeight, groundXZ.Y),
                new Vector3(groundXZ.XMax, groundHeight, groundXZ.Y),
                new Vector3(groundXZ.XMax, groundHeight, groundXZ.YMax),
                new Vector3(groundXZ.X, groundHeight, groundXZ.YMax),
            ],
            autoFocus: false);

        var perspective = cameraObject.AddComponent<CameraPerspective>();
        perspective.groundHeight = groundHeight;
        perspective.minMaxDistance.Y = MathF.Max(perspective.minMaxDistance.Y, diagonal * 2f);

        var switcher = cameraObject.AddComponent<CameraModeSwitcher>();
        cameraObject.AddComponent<CameraInputs>();
        cameraObject.AddComponent<CameraShortcutKeys>();
        var startPose = cameraObject.AddComponent<CameraRigStartPose>();
        startPose.center = center;
        startPose.diagonal = diagonal;
        startPose.perspectivePitchYaw = PerspectivePitchYaw;
        return switcher;
    }
}
