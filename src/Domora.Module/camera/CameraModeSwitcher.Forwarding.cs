/*
 * Passes pose queries, instant moves, animated moves and focus calls to whichever of the two
 * cameras CurrentCameraMode picks from orthoMode at the moment of the call. Awake must have run
 * first, because it looks up both cameras. A toggle flips orthoMode before the blend starts, so
 * calls made during a blend already reach the camera being entered. The other camera keeps its own
 * state, except where a member goes through DisableCameraMoves or StopFocus, which act on both. No
 * result is applied to the engine camera here; LateUpdate does that by blending the two cameras'
 * final poses.
 */
using System.Numerics;
using Domora.Engine.Core;

namespace Zanto.Cameras;

// The camera operations, forwarded to the mode in force.
public partial class CameraModeSwitcher
{
    /// <summary>Reads the mode in force; writing sets both cameras.</summary>
    public bool DisableMoves
    {
        get => CurrentCameraMode.DisableMoves;
        // Writing both cameras keeps the flag in force across a mode switch, since the getter then
        // reads the other camera.
        set => DisableCameraMoves(value);
    }

    public Quaternion FinalRotation => CurrentCameraMode.FinalRotation;

    /// <summary>
    /// This is the pose of one mode, not the blended position on the Transform. With the
    /// orthographic camera at x = 0, the perspective one at x = 10 and a blend of 0.3 towards
    /// perspective, the Transform stands at x = 3 while this comes from the perspective camera.
    /// </summary>
    public Vector3 FinalPosition => CurrentCameraMode.FinalPosition;

    public Vector3 FinalOffset => CurrentCameraMode.FinalOffset;

    public float FinalDistance => CurrentCameraMode.FinalDistance;

    public Vector2 PitchAndYaw => CurrentCameraMode.PitchAndYaw;

    public bool IsRotating() => CurrentCameraMode.IsRotating();

    /// <summary>The projection of the mode in force.</summary>
    public Matrix4x4 GetMatrix() => CurrentCameraMode.GetMatrix();

    public void RotateFromVector(Vector2 delta) => CurrentCameraMode.RotateFromVector(delta);

    /// <summary>Stops the focus of both cameras, then resets the mode in force.</summary>
    public void ResetCamera()
    {
        // A focus begun before a mode switch belongs to the camera that was left, so stopping only
        // the current one could miss it.
        StopFocus();
        CurrentCameraMode.ResetCamera();
    }

    /// <summary>
    /// Stores the pose in the mode in force only, and the last number is a size for the
    /// orthographic camera but a distance for the perspective one. The overload taking both a
    /// distance and a size sets both cameras.
    /// </summary>
    public void SetResetValues(Vector3 offset, Quaternion rotation, float distanceOrSize) =>
        CurrentCameraMode.SetResetValues(offset, rotation, distanceOrSize);

    public void MoveCameraToInstant(Vector3 targetPosition) => CurrentCameraMode.MoveCameraToInstant(targetPosition);

    /// <summary>
    /// The number's unit follows the mode in force; a switch converts between them with size =
    /// distance × CameraOrthoBase.distanceToSize.
    /// </summary>
    public void MoveCameraToInstant(float targetDistanceOrSize) => CurrentCameraMode.MoveCameraToInstant(targetDistanceOrSize);

    public void MoveCameraToInstant(Quaternion targetRotation) => CurrentCameraMode.MoveCameraToInstant(targetRotation);

    public void MoveCameraToInstant(Vector3 targetPosition, float targetDistance) => CurrentCameraMode.MoveCameraToInstant(targetPosition, targetDistance);

    public void MoveCameraToInstant(Vector3 targetPosition, Quaternion targetRotation) => CurrentCameraMode.MoveCameraToInstant(targetPosition, targetRotation);

    public void MoveCameraToInstant(Vector3 targetPosition, Vector2 targetRotation) => CurrentCameraMode.MoveCameraToInstant(targetPosition, targetRotation);

    public void MoveCameraToInstant(Vector3 targetPosition, float targetDistance, Vector2 targetRotation) =>
        CurrentCameraMode.MoveCameraToInstant(targetPosition, targetDistance, targetRotation);

    public void MoveCameraToInstant(Vector3 targetPosition, float targetDistance, Quaternion targetRotation) =>
        CurrentCameraMode.MoveCameraToInstant(targetPosition, targetDistance, targetRotation);

    public void MoveCameraTo(Vector3 targetPosition) => CurrentCameraMode.MoveCameraTo(targetPosition);

    public void MoveCameraTo(Quaternion targetRotation) => CurrentCameraMode.MoveCameraTo(targetRotation);

    public void MoveCameraTo(float targetDistanceOrSize) => CurrentCameraMode.MoveCameraTo(targetDistanceOrSize);

    public void MoveCameraTo(Vector3 targetPosition, float targetDistance) => CurrentCameraMode.MoveCameraTo(targetPosition, targetDistance);

    public void MoveCameraTo(Vector3 targetPosition, Quaternion targetRotation) => CurrentCameraMode.MoveCameraTo(targetPosition, targetRotation);

    public void MoveCameraTo(Vector3 targetPosition, Vector2 targetRotation) => CurrentCameraMode.MoveCameraTo(targetPosition, targetRotation);

    public void MoveCameraTo(Vector3 targetPosition, float targetDistance, Vector2 targetRotation) =>
        CurrentCameraMode.MoveCameraTo(targetPosition, targetDistance, targetRotation);

    public void MoveCameraTo(Vector3 targetPosition, float targetDistance, Quaternion targetRotation) =>
        CurrentCameraMode.MoveCameraTo(targetPosition, targetDistance, targetRotation);

    /// <summary>
    /// Unlike FocusCameraOnGameObject, the FocusCamera overloads do not call StopFocus on both
    /// cameras first.
    /// </summary>
    public void FocusCamera(Vector3 targetPosition, bool instant = false) => CurrentCameraMode.FocusCamera(targetPosition, instant);

    public void FocusCamera(Vector3 targetPosition, float targetDistance, bool instant = false) =>
        CurrentCameraMode.FocusCamera(targetPosition, targetDistance, instant);

    public void FocusCamera(Vector3 targetPosition, Quaternion targetRotation, bool instant = false) =>
        CurrentCameraMode.FocusCamera(targetPosition, targetRotation, instant);

    public void FocusCamera(Vector3 targetPosition, Vector2 targetRotation, bool instant = false) =>
        CurrentCameraMode.FocusCamera(targetPosition, targetRotation, instant);

    public void FocusCamera(Vector3 targetPosition, float targetDistance, Vector2 targetRotation, bool instant = false) =>
        CurrentCameraMode.FocusCamera(targetPosition, targetDistance, targetRotation, instant);

    public void FocusCamera(Vector3 targetPosition, float targetDistance, Quaternion targetRotation, bool instant = false) =>
        CurrentCameraMode.FocusCamera(targetPosition, targetDistance, targetRotation, instant);

    /// <summary>Stops the focus of both cameras, then frames the object with the mode in force.</summary>
    public void FocusCameraOnGameObject(GameObject? go, bool allowYOffsetFromGround = false)
    {
        // Must come before the new focus, which it would otherwise cancel. It also means a null
        // object, the request to stop focusing, ends the focus of both cameras.
        StopFocus();
        CurrentCameraMode.FocusCameraOnGameObject(go, allowYOffsetFromGround);
    }
}
