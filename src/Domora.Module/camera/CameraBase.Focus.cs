using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Zanto.Designer;
using Zanto.Events;

namespace Zanto.Cameras;

public partial class CameraBase
{
    /// <summary>The value the distance-or-size channel drives: the distance here, the orthographic size on an orthographic camera.</summary>
    protected virtual float FocusDistanceOrSize
    {
        get => finalDistance;
        set => finalDistance = value;
    }

    /// <summary>
    /// Starts a focus movement on the enabled channels. Instant: the springs start on the raw targets
    /// and arrive on the next focus step. Otherwise they start from the current pose, so a new focus
    /// continues smoothly. An object target of an unfinished object focus stays in force.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A target is NaN or infinite.</exception>
    public virtual void FocusCamera(bool changeOffsetPostion, Vector3 targetOffsetPosition, bool changeDistance, float targetDistanceOrSize,
        bool changeRotation, Quaternion targetRotation, bool allowYOffsetFromGround, bool instant)
    {
        FiniteArgument.Require(targetOffsetPosition);
        FiniteArgument.Require(targetDistanceOrSize);
        FiniteArgument.Require(targetRotation);
        if (instant)
        {
            focusMoveOffset.Reset(targetOffsetPosition);
            focusMoveDistanceOrSize.Reset(targetDistanceOrSize);
            focusMoveRotation.Reset(targetRotation);
        }
        else
        {
            focusMoveOffset.Reset(finalOffset);
            focusMoveDistanceOrSize.Reset(FocusDistanceOrSize);
            focusMoveRotation.Reset(finalRotation);
        }

        focusTargetPosition = ClampInCameraBoundaries(targetOffsetPosition);
        focusTargetDistanceOrSize = targetDistanceOrSize;
        focusTargetRotation = ClampRotation(targetRotation);
        isFocusing = true;
        enableFollowGameObject = false;
        enablePositionChange = changeOffsetPostion;
        enableDistanceChange = changeDistance;
        enableRotationChange = changeRotation;
        this.allowYOffsetFromGround = allowYOffsetFromGround;
        MarkDisabledChannelsArrived();
        CameraEvents.OnFocusStart?.Invoke();
    }

    /// <summary>Flies to frame <paramref name="go"/>, following it until arrival; a missing object stops the focus.</summary>
    public virtual void FocusCameraOnGameObject(GameObject? go, bool allowYOffsetFromGround = false)
    {
        focusMoveOffset.Reset(finalOffset);
        focusMoveDistanceOrSize.Reset(FocusDistanceOrSize);
        focusTargetGo = go;
        isFocusing = EngineObject.Alive(go);
        enablePositionChange = true;
        enableDistanceChange = true;
        enableRotationChange = false;
        this.allowYOffsetFromGround = allowYOffsetFromGround;
        MarkDisabledChannelsArrived();
        if (isFocusing)
        {
            CameraEvents.OnFocusStart?.Invoke();
        }
    }

    /// <summary>Keeps the offset on <paramref name="go"/> and, with <paramref name="doFocus"/>, also frames it; a missing object stops the focus.</summary>
    public virtual void FollowGameObject(GameObject? go, bool doFocus, bool allowYOffsetFromGround)
    {
        focusTargetGo = go;
        isFocusing = EngineObject.Alive(go);
        enableFollowGameObject = isFocusing;
        enablePositionChange = true;
        enableRotationChange = false;
        enableDistanceChange = doFocus;
        this.allowYOffsetFromGround = allowYOffsetFromGround;
        if (isFocusing)
        {
            // A channel left arrived by an earlier movement would never move again nor ever complete,
            // leaving the follow (and its hold on panning) running for good: start it from the current pose.
            focusMoveOffset.Reset(finalOffset);
            if (doFocus)
            {
                focusMoveDistanceOrSize.Reset(FocusDistanceOrSize);
            }
        }

        MarkDisabledChannelsArrived();
        if (isFocusing)
        {
            CameraEvents.OnFocusStart?.Invoke();
        }
    }

    /// <summary>Abandons any focus movement where it stands; raises nothing.</summary>
    public void StopFocus() => FollowGameObject(null, false, false);

    /// <summary>Called by each channel's spring on arrival; ends the movement once every channel has arrived.</summary>
    public virtual void OnFocusCompleted()
    {
        if (!ChannelArrived(enablePositionChange, focusMoveOffset.Completed)
            || !ChannelArrived(enableDistanceChange, focusMoveDistanceOrSize.Completed)
            || !ChannelArrived(enableRotationChange, focusMoveRotation.Completed))
        {
            return;
        }

        var focused = focusTargetGo;
        StopFocus();
        CameraEvents.OnFocusComplete?.Invoke(focused);
    }

    /// <summary>The focus step, run from the gesture step while a movement runs.</summary>
    public virtual void HandleFocus()
    {
        if (focusTargetGo is not null)
        {
            var box = focusTargetGo.GetBoundsRecursive();
            var extents = box.Extents;
            var center = box.Center;

            // An object without bounds (destroyed, or nothing drawn yet) gives no target: the movement waits.
            // So does one placed at a NaN or infinite point, which would otherwise poison the pose for good.
            if (((extents * 2f).LengthSquared() < 1e-10f && center.LengthSquared() < 1e-10f)
                || !PoseMaths.IsFinite(center) || !PoseMaths.IsFinite(extents))
            {
                return;
            }

            if (allowYOffsetFromGround)
            {
                extents.Y = center.Y + extents.Y;
            }

            var diagonal = (extents * 2f).Length();
            ObjectFocusTargets(new Vector3(center.X, groundHeight, center.Z), diagonal, out focusTargetPosition, out focusTargetDistanceOrSize);
        }

        if (enableDistanceChange && !focusMoveDistanceOrSize.Completed)
        {
            FocusDistanceOrSize = focusMove.Update(ref focusMoveDistanceOrSize, focusTargetDistanceOrSize, _onFocusCompleted);
        }

        if (enableRotationChange && !focusMoveRotation.Completed)
        {
            finalRotation = focusMove.Update(ref focusMoveRotation, focusTargetRotation, _onFocusCompleted);
            var euler = Rotations.ToEuler(finalRotation);
            currentPitch = euler.X;
            currentYaw = euler.Y;
        }

        if (enablePositionChange && !focusMoveOffset.Completed)
        {
            finalOffset = focusMove.Update(ref focusMoveOffset, focusTargetPosition, _onFocusCompleted);
            worldPointCameraCenter = finalOffset;
        }

        finalPosition = CalculatePosition(finalOffset, finalRotation, finalDistance);
    }

    /// <summary>
    /// The offset and distance-or-size that frame an object whose box centre sits at
    /// <paramref name="groundCenter"/> on the ground and whose diagonal is <paramref name="diagonal"/>.
    /// </summary>
    protected virtual void ObjectFocusTargets(Vector3 groundCenter, float diagonal, out Vector3 offset, out float distanceOrSize)
    {
        offset = ClampInCameraBoundaries(groundCenter);
        distanceOrSize = diagonal * focusRadiusMultiplier;
    }

    private static bool ChannelArrived(bool enabled, bool completed) => !enabled || completed;

    private void MarkDisabledChannelsArrived()
    {
        if (!enablePositionChange)
        {
            focusMoveOffset.Completed = true;
        }

        if (!enableDistanceChange)
        {
            focusMoveDistanceOrSize.Completed = true;
        }

        if (!enableRotationChange)
        {
            focusMoveRotation.Completed = true;
        }
    }
}
