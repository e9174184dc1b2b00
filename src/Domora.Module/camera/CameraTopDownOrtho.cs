using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Tweening;

namespace Zanto.Cameras;

/// <summary>
/// The top-down orthographic view, like a floor plan: pinned looking straight down, with stepwise yaw
/// turns (<see cref="RotateY"/>) that ease into place. Rotate gestures turn only the yaw.
/// </summary>
public class CameraTopDownOrtho : CameraOrthoBase
{
    /// <summary>Degrees of yaw per unit of <see cref="RotateY"/>'s angle.</summary>
    public float yawRotationSpeed = 5f;

    /// <summary><see cref="RotateY"/> is allowed.</summary>
    public bool allowYawRotationSwitcher = true;

    /// <summary><see cref="RotateY"/> animates instead of jumping.</summary>
    public bool useAnimation = true;

    /// <summary>Seconds of a <see cref="RotateY"/> animation.</summary>
    public float animationDuration = 0.5f;

    /// <summary>Curve of a <see cref="RotateY"/> animation.</summary>
    public Ease animationEase = Ease.OutQuad;

    // Built once: every yaw step writes the value and turns the camera at once.
    private readonly Action<float> _onYawStep;

    public CameraTopDownOrtho()
    {
        _onYawStep = yaw =>
        {
            currentYaw = yaw;
            UpdateCameraRotation();
        };
    }

    /// <summary>Takes the start pose from where the scene placed the camera and from its orthographic size.</summary>
    public override void Init()
    {
        CreateConverter();
        finalSize = cam.OrthographicSize;
        initSize = finalSize;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        initialRotation.Y = Rotations.ToEuler(rotation).Y;
        initOffset = position with { Y = groundHeight };
        initDistance = CalculateDistance(position, rotation);
        finalOffset = initOffset;
        finalPosition = position with { Y = fixedDistance };
        finalRotation = GetInitialRotation();
        finalDistance = initDistance;
        currentPitch = initialRotation.X;
        currentYaw = initialRotation.Y;
        allowPitchRotation = false;
    }

    /// <summary>Straight down at the initial yaw; also stored as the reset rotation.</summary>
    public override Quaternion GetInitialRotation()
    {
        initRotation = Rotations.Euler(90f, initialRotation.Y, 0f);
        return initRotation;
    }

    public override void SetResetValues(Vector3 offset, Quaternion rotation, float distanceOrSize)
    {
        FiniteArgument.Require(offset);
        FiniteArgument.Require(rotation);
        FiniteArgument.Require(distanceOrSize);
        initOffset = offset;
        var euler = Rotations.ToEuler(rotation);
        currentPitch = euler.X;
        currentYaw = euler.Y;
        GetInitialRotation();
        initSize = distanceOrSize;
    }

    /// <summary>Stops any focus and flies back to the reset offset, size and rotation.</summary>
    public override void ResetCamera()
    {
        StopFocus();
        var euler = Rotations.ToEuler(initRotation);
        FocusCamera(true, initOffset, true, initSize, true, GetRotationFromPitchYaw(euler.X, euler.Y), true, false);
    }

    /// <summary>Places the camera above the offset at <see cref="CameraOrthoBase.fixedDistance"/>.</summary>
    public override void SetPositionByOffset() => finalPosition = finalOffset with { Y = fixedDistance };

    /// <summary>
    /// Turns the yaw by <see cref="yawRotationSpeed"/> × <paramref name="angle"/> degrees, eased over
    /// <see cref="animationDuration"/>. A turn that is still running snaps to its own end first, so quick
    /// repeated turns add up exactly.
    /// </summary>
    public void RotateY(float angle)
    {
        if (!allowYawRotationSwitcher)
        {
            return;
        }

        FiniteArgument.Require(angle);
        Tweens.Stop(GameObject);
        var target = currentYaw + yawRotationSpeed * angle;
        FiniteArgument.Require(target, nameof(angle));
        if (!useAnimation)
        {
            currentYaw = target;
            UpdateCameraRotation();
            return;
        }

        Tweens.To(currentYaw, target, animationDuration, _onYawStep, GameObject, animationEase, () =>
        {
            currentYaw = target;
            UpdateCameraRotation();
        });
    }

    /// <summary>Points the camera straight down at the current yaw, on the scene object at once.</summary>
    public void UpdateCameraRotation()
    {
        finalRotation = Rotations.Euler(90f, currentYaw, 0f);
        Transform.Rotation = finalRotation;
    }
}
