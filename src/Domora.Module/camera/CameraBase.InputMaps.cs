using System.Numerics;
using Domora.Engine.Platform;
using Domora.Engine.Touch;

namespace Zanto.Cameras;

public partial class CameraBase
{
    /// <summary>
    /// Whether this frame's input is a drag mapped to <paramref name="drag"/>: a middle or right mouse drag
    /// (not on mobile), two fingers, or one finger while neither the right nor the middle button is involved.
    /// </summary>
    public bool IsInputMatching(InputMapFingerDrag drag)
    {
        var mobile = Application.IsMobilePlatform;
        var mouse = TouchPackage.MouseButtons;
        if (drag == middleClickDrag && mouse.IsHeld(MouseButtonState.Middle) && !mobile)
        {
            return true;
        }

        if (drag == rightClickDrag && mouse.IsHeld(MouseButtonState.Right) && !mobile)
        {
            return true;
        }

        var fingers = CameraInputs.GetFingerCount();
        if (drag == twoFingerDrag && fingers == 2)
        {
            return true;
        }

        return drag == oneFingerDrag && fingers == 1
            && !mouse.Involves(MouseButtonState.Right) && !mouse.Involves(MouseButtonState.Middle);
    }

    /// <summary>Whether two fingers are down and the pinch is mapped to <paramref name="pinch"/>.</summary>
    public bool IsInputMatching(InputMapFingerPinch pinch) => pinch == twoFingerPinch && CameraInputs.GetFingerCount() == 2;

    /// <summary>Whether the wheel scrolled this frame and is mapped to <paramref name="wheel"/>.</summary>
    public bool IsInputMatching(InputMapScrollWheel wheel) => wheel == scrollWheel && CameraInputs.GetScroll() != 1f;

    /// <summary>True while the user's current input rotates the camera.</summary>
    public bool IsRotating() =>
        !disableMoves && (IsInputMatching(InputMapFingerDrag.RotateAround) || IsInputMatching(InputMapFingerDrag.RotateHead)
            || IsInputMatching(InputMapFingerPinch.RotateOnly));

    /// <summary>1 for an orthographic engine camera, else its vertical field of view over 90°.</summary>
    public float GetRotationSensitivity() => cam.Orthographic ? 1f : cam.FieldOfView / 90f;

    /// <summary>Turns the pair as a rotate drag of <paramref name="delta"/> would: x turns the yaw, dragging up lowers the pitch.</summary>
    public void RotateFromVector(Vector2 delta)
    {
        FiniteArgument.Require(delta);
        var s = GetRotationSensitivity();
        if (allowYawRotation)
        {
            var d = s * delta.X * YawSensitivity;
            currentYaw += d;
            deltaYaw = d;
        }

        if (allowPitchRotation)
        {
            var d = s * -(delta.Y * PitchSensitivity);
            deltaPitch = d;
            currentPitch += d;
        }

        ClampPitchYaw();
    }
}
