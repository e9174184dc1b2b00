using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Touch;

namespace Zanto.Cameras;

public partial class CameraBase
{
    /// <summary>Runs at the start of every gesture step, even while moves are disabled.</summary>
    protected virtual void BeforeGestures()
    {
    }

    /// <summary>Whether the wheel may zoom this camera.</summary>
    protected virtual bool WheelZoomAllowed => true;

    /// <summary>
    /// Applies this frame's zoom factor <paramref name="z"/> to the distance or size and returns the factor
    /// by which the pose is then scaled about the pivot. <paramref name="zoomed"/> says whether a zoom or
    /// rotate gesture matched.
    /// </summary>
    protected virtual float ApplyZoom(float z, bool zoomed) => z;

    /// <summary>Whether a pan may run with this any-finger centre; false ends the frame's step.</summary>
    protected virtual bool CanPan(Vector2 fingerCenter) => true;

    /// <summary>Whether a turn-in-place gesture holds the pose back until it stops.</summary>
    protected virtual bool HoldsPoseWhileTurningHead => false;

    /// <summary>Runs after the rotate-and-scale with the ground point looked at, before the bounds clamp.</summary>
    protected virtual void AfterRotateAndScale(Vector3 lookedAt)
    {
    }

    /// <summary>
    /// The per-frame gesture step: a pan moves the pivot on the ground, a zoom scales the distance to
    /// it, a twist turns about it and a rotate drag orbits or turns in place; the ground point under the
    /// view then becomes the new offset. Nothing is smoothed: the camera stops when the fingers stop.
    /// </summary>
    protected void HandleGestures()
    {
        BeforeGestures();
        if (disableMoves)
        {
            return;
        }

        var screenCenter = cam.PixelRect.Center;
        worldPointCameraCenter = Ground(screenCenter);
        worldPointFingersDelta = Vector3.Zero;
        worldPointFingersCenter = Ground(CameraInputs.screenPointAnyFingerCountCenter);
        twistRot = Quaternion.Identity;

        var zoomed = false;
        if (IsInputMatching(InputMapFingerDrag.RotateAround))
        {
            RotateFromVector(CameraInputs.GetAnyPixelScaledDelta());
            finalRotation = GetRotationFromPitchYaw();
            finalPosition = CalculatePosition(finalOffset, finalRotation, finalDistance);
            zoomed = true;
        }

        var turningHead = IsInputMatching(InputMapFingerDrag.RotateHead);
        if (turningHead)
        {
            RotateFromVector(CameraInputs.GetAnyPixelScaledDelta());
            finalRotation = GetRotationFromPitchYaw();
            zoomed = true;
        }

        var z = 1f;
        if (IsInputMatching(InputMapFingerPinch.ZoomAndRotate) || IsInputMatching(InputMapFingerPinch.ZoomOnly))
        {
            z = CameraInputs.pinchRatio;
            zoomed = true;
        }

        if (WheelZoomAllowed)
        {
            if (IsInputMatching(InputMapScrollWheel.ZoomInCenter))
            {
                z = CameraInputs.GetScroll();
                worldPointFingersCenter = Ground(screenCenter);
                zoomed = true;
            }

            if (IsInputMatching(InputMapScrollWheel.ZoomUnderMouse))
            {
                z = CameraInputs.GetScroll();
                worldPointFingersCenter = Ground(TouchPackage.MousePosition);
                zoomed = true;
            }
        }

        z = ApplyZoom(z, zoomed);

        if (IsInputMatching(InputMapFingerPinch.ZoomAndRotate) || IsInputMatching(InputMapFingerPinch.RotateOnly))
        {
            twistRot = Rotations.AngleAxis(allowYawRotation ? CameraInputs.twistDegrees : 0f, GetRotateAroundVector());
        }

        if (!isFocusing && IsInputMatching(InputMapFingerDrag.Translate))
        {
            if (!CanPan(CameraInputs.screenPointAnyFingerCountCenter))
            {
                return;
            }

            var d = HeightScreenDepth.ConvertDelta(CameraInputs.lastScreenPointAnyFingerCountCenter, CameraInputs.screenPointAnyFingerCountCenter, GameObject);
            var length = d.Length();
            worldPointFingersDelta = length > maxTranslationSpeed ? d / length * maxTranslationSpeed : d;
        }

        var holdPose = turningHead && HoldsPoseWhileTurningHead;
        if (!holdPose)
        {
            RotateAndScaleAboutPivot(z);
        }

        if (isFocusing)
        {
            HandleFocus();
        }

        if (holdPose)
        {
            return;
        }

        finalPosition = CalculatePosition(finalOffset, finalRotation, finalDistance);
        ApplyToCamera();
    }

    /// <summary>A screen point on the ground plane, kept inside the bounds.</summary>
    protected Vector3 Ground(Vector2 screenPoint) => ClampInCameraBoundaries(HeightScreenDepth.Convert(screenPoint, GameObject));

    private void RotateAndScaleAboutPivot(float z)
    {
        var pivot = worldPointFingersCenter;
        var v = finalPosition - pivot;
        var length = v.Length();
        var direction = length <= 1e-5f ? Vector3.Zero : v / length;
        finalPosition = pivot - worldPointFingersDelta + Vector3.Transform(direction * (z * length), twistRot);
        finalRotation = twistRot * finalRotation;
        var pitchYaw = GetRotationToPitchYaw(finalRotation);
        currentPitch = pitchYaw.X;
        currentYaw = pitchYaw.Y;
        var lookedAt = CalculateOffset(finalPosition, finalRotation);
        finalOffset = ClampInCameraBoundaries(lookedAt);
        AfterRotateAndScale(lookedAt);
    }
}
