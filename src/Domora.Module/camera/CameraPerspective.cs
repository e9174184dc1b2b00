using System.Numerics;
using Domora.Engine.Maths;

namespace Zanto.Cameras;

/// <summary>
/// The perspective orbit view. It starts where the scene placed the camera (moved along its view
/// if the distance needs clamping) and opens at its initial pitch and yaw whenever the mode is entered.
/// </summary>
public class CameraPerspective : CameraPerspBase
{
    public override void Init()
    {
        base.Init();
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var euler = Rotations.ToEuler(rotation);
        initialRotation = new Vector2(euler.X, euler.Y);
        GetInitialRotation();
        initDistance = CalculateDistance(position, rotation);
        initOffset = CalculateOffset(position, rotation, initDistance, groundHeight);
        currentPitch = initialRotation.X;
        currentYaw = initialRotation.Y;
        finalOffset = initOffset;
        finalDistance = Math.Clamp(initDistance, minMaxDistance.X, minMaxDistance.Y);
        finalRotation = GetRotationFromPitchYaw();
        finalPosition = CalculatePosition(finalOffset, finalRotation, finalDistance);
    }

    /// <summary>The rotation of <see cref="CameraBase.initialRotation"/>; also stored as the reset rotation.</summary>
    public override Quaternion GetInitialRotation()
    {
        initRotation = GetRotationFromPitchYaw(initialRotation);
        return initRotation;
    }

    public override void SetResetValues(Vector3 offset, Quaternion rotation, float distanceOrSize)
    {
        FiniteArgument.Require(offset);
        FiniteArgument.Require(rotation);
        FiniteArgument.Require(distanceOrSize);
        initOffset = offset;
        initDistance = distanceOrSize;
        var euler = Rotations.ToEuler(rotation);
        initialRotation = new Vector2(euler.X, euler.Y);
        GetInitialRotation();
    }

    /// <summary>Stops any focus and flies back to the reset offset, distance and rotation.</summary>
    public override void ResetCamera()
    {
        StopFocus();
        var euler = Rotations.ToEuler(initRotation);
        FocusCamera(true, initOffset, true, initDistance, true, GetRotationFromPitchYaw(euler.X, euler.Y), true, false);
    }

    /// <summary>Entering the perspective mode returns to the initial pitch and yaw over the offset handed over.</summary>
    public override void OnBeforeSwitchPerspective(bool orthoMode)
    {
        if (orthoMode)
        {
            return;
        }

        currentPitch = initialRotation.X;
        currentYaw = initialRotation.Y;
        finalRotation = GetRotationFromPitchYaw();
        finalPosition = CalculatePosition(finalOffset, finalRotation, finalDistance);
    }
}
