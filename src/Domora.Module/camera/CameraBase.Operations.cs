/*
 * Sends the camera to a target offset, distance or rotation, or a combination of them. The instant
 * overloads write the targets into the shared pose fields, compute finalPosition from them and
 * hand the result to ApplyToCamera, which moves the scene object only when the camera is
 * standalone. The MoveCameraTo and FocusCamera overloads leave the pose fields alone and pass
 * their targets to one common FocusCamera overload. In the instant path the offset, rotation and
 * distance must be set before UpdatePosition, because it reads all three.
 */
using System.Numerics;

namespace Zanto.Cameras;

// Every operation refuses a NaN or infinite argument before it changes anything; the focus overloads
// are checked where they all meet, in the focus start.
public partial class CameraBase
{
    /// <summary>
    /// Rotation and distance are kept, so the camera slides with its look-at point.
    /// </summary>
    public void MoveCameraToInstant(Vector3 targetPosition)
    {
        FiniteArgument.Require(targetPosition);
        SetOffset(targetPosition);
        UpdatePosition();
        ApplyToCamera();
    }

    public void MoveCameraToInstant(float targetDistanceOrSize)
    {
        FiniteArgument.Require(targetDistanceOrSize);
        // The base returns the value unchanged; a subclass sets limits by overriding
        // CalculateClampedDistance.
        finalDistance = CalculateClampedDistance(targetDistanceOrSize);
        UpdatePosition();
        ApplyToCamera();
    }

    public void MoveCameraToInstant(Quaternion targetRotation)
    {
        FiniteArgument.Require(targetRotation);
        // Goes through pitch and yaw, so roll is dropped. With the default limits a pitch of 2°
        // becomes 5°, while the yaw passes because YawClamp is off. The offset stays, so the
        // camera orbits it instead of turning in place.
        finalRotation = ClampRotation(targetRotation);
        UpdatePosition();
        ApplyToCamera();
    }

    public void MoveCameraToInstant(Vector3 targetPosition, float targetDistance)
    {
        FiniteArgument.Require(targetPosition);
        FiniteArgument.Require(targetDistance);
        SetOffset(targetPosition);
        finalDistance = CalculateClampedDistance(targetDistance);
        UpdatePosition();
        ApplyToCamera();
    }

    /// <summary>The pair is taken as given, not clamped; the distance is measured again down to the ground.</summary>
    public void MoveCameraToInstant(Vector3 targetPosition, Vector2 targetRotation)
    {
        FiniteArgument.Require(targetPosition);
        FiniteArgument.Require(targetRotation);
        finalRotation = GetRotationFromPitchYaw(targetRotation);
        SetOffset(targetPosition);
        UpdatePosition();
        // UpdatePosition used the old distance, which fits only if the target lies on the ground.
        // With ground 0, no bounds, target height 2, pitch 30° and distance 10, the camera stands
        // at 2 + 5 = 7, so the distance becomes 7 / cos 60° = 14. The next gesture step takes the
        // offset from the ground again, and the two then agree.
        finalDistance = CalculateDistance(finalPosition, finalRotation);
        ApplyToCamera();
    }

    /// <summary>The distance is measured again down to the ground.</summary>
    public void MoveCameraToInstant(Vector3 targetPosition, Quaternion targetRotation)
    {
        FiniteArgument.Require(targetPosition);
        FiniteArgument.Require(targetRotation);
        finalRotation = ClampRotation(targetRotation);
        SetOffset(targetPosition);
        UpdatePosition();
        finalDistance = CalculateDistance(finalPosition, finalRotation);
        ApplyToCamera();
    }

    public void MoveCameraToInstant(Vector3 targetPosition, float targetDistance, Vector2 targetRotation)
    {
        FiniteArgument.Require(targetPosition);
        FiniteArgument.Require(targetDistance);
        FiniteArgument.Require(targetRotation);
        // Unlike the overload without a distance, this one limits the pair. The given distance is
        // kept and not measured again.
        finalRotation = ClampRotation(GetRotationFromPitchYaw(targetRotation));
        SetOffset(targetPosition);
        finalDistance = CalculateClampedDistance(targetDistance);
        UpdatePosition();
        ApplyToCamera();
    }

    public void MoveCameraToInstant(Vector3 targetPosition, float targetDistance, Quaternion targetRotation)
    {
        FiniteArgument.Require(targetPosition);
        FiniteArgument.Require(targetDistance);
        FiniteArgument.Require(targetRotation);
        finalRotation = ClampRotation(targetRotation);
        SetOffset(targetPosition);
        finalDistance = CalculateClampedDistance(targetDistance);
        UpdatePosition();
        ApplyToCamera();
    }

    /// <summary>
    /// The first three flags each precede their target: position, distance, rotation. True marks a
    /// target the caller gave. The last argument is the instant switch.
    /// </summary>
    public void MoveCameraTo(Vector3 targetPosition) =>
        FocusCamera(true, targetPosition, false, -1f, false, Quaternion.Identity, true, false);

    /// <summary>
    /// The seventh argument goes with the position: it is false here and in the distance-only
    /// overload, and true wherever a position is given.
    /// </summary>
    public void MoveCameraTo(Quaternion targetRotation) =>
        FocusCamera(false, Vector3.Zero, false, 0f, true, targetRotation, false, false);

    public void MoveCameraTo(float targetDistanceOrSize) =>
        FocusCamera(false, Vector3.Zero, true, targetDistanceOrSize, false, Quaternion.Identity, false, false);

    public void MoveCameraTo(Vector3 targetPosition, float targetDistance) =>
        FocusCamera(true, targetPosition, true, targetDistance, false, Quaternion.Identity, true, false);

    public void MoveCameraTo(Vector3 targetPosition, Quaternion targetRotation) =>
        FocusCamera(true, targetPosition, false, -1f, true, targetRotation, true, false);

    /// <summary>
    /// The pair is wrapped and turned into a quaternion, but not limited at this point.
    /// </summary>
    public void MoveCameraTo(Vector3 targetPosition, Vector2 targetRotation) =>
        MoveCameraTo(targetPosition, GetRotationFromPitchYaw(targetRotation));

    public void MoveCameraTo(Vector3 targetPosition, float targetDistance, Vector2 targetRotation) =>
        MoveCameraTo(targetPosition, targetDistance, GetRotationFromPitchYaw(targetRotation));

    public void MoveCameraTo(Vector3 targetPosition, float targetDistance, Quaternion targetRotation) =>
        FocusCamera(true, targetPosition, true, targetDistance, true, targetRotation, true, false);

    /// <summary>
    /// With instant left false, this makes the same call as MoveCameraTo with the same targets.
    /// </summary>
    public void FocusCamera(Vector3 targetPosition, bool instant = false) =>
        FocusCamera(true, targetPosition, false, -1f, false, Quaternion.Identity, true, instant);

    public void FocusCamera(Vector3 targetPosition, float targetDistance, bool instant = false) =>
        FocusCamera(true, targetPosition, true, targetDistance, false, Quaternion.Identity, true, instant);

    public void FocusCamera(Vector3 targetPosition, Quaternion targetRotation, bool instant = false) =>
        FocusCamera(true, targetPosition, false, -1f, true, targetRotation, true, instant);

    public void FocusCamera(Vector3 targetPosition, Vector2 targetRotation, bool instant = false) =>
        FocusCamera(targetPosition, GetRotationFromPitchYaw(targetRotation), instant);

    public void FocusCamera(Vector3 targetPosition, float targetDistance, Vector2 targetRotation, bool instant = false) =>
        FocusCamera(targetPosition, targetDistance, GetRotationFromPitchYaw(targetRotation), instant);

    public void FocusCamera(Vector3 targetPosition, float targetDistance, Quaternion targetRotation, bool instant = false) =>
        FocusCamera(true, targetPosition, true, targetDistance, true, targetRotation, true, instant);

    /// <summary>
    /// Without bounds the target is stored as given, height included, so the offset can lie off the
    /// ground plane.
    /// </summary>
    private void SetOffset(Vector3 target) => finalOffset = ClampInCameraBoundaries(target);

    /// <summary>
    /// Steps back from the offset along the view: at pitch 30° and distance 10 the camera is 5
    /// above it and about 8.66 behind. Only the field changes; ApplyToCamera must follow to move
    /// the scene object.
    /// </summary>
    private void UpdatePosition() => finalPosition = CalculatePosition(finalOffset, finalRotation, finalDistance);
}
