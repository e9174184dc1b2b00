using System.Numerics;
using Domora.Engine.Maths;

namespace Zanto.Cameras;

/// <summary>
/// The perspective mode: its distance-or-size value is the distance from the offset to the camera,
/// kept within <see cref="minMaxDistance"/>; focused objects are framed to fit the narrower screen direction.
/// </summary>
public class CameraPerspBase : CameraBase
{
    /// <summary>Setting: nearest and farthest distance.</summary>
    public Vector2 minMaxDistance = new(3f, 30f);

    /// <summary>Setting, then the reset pose's distance.</summary>
    public float initDistance = 10f;

    /// <summary>Setting kept with the scene; no step reads it.</summary>
    public float zoomSmoothness;

    /// <summary>Vertical field of view in degrees, read from the engine camera at start.</summary>
    public float fov = 55f;

    /// <summary>Setting: scales the distance at which a focused object is framed.</summary>
    public float focusDistanceMultiplier = 1f;

    public float Fov => fov;

    protected override bool HoldsPoseWhileTurningHead => true;

    public override void Init()
    {
        fov = cam.FieldOfView;
        finalDistance = initDistance;
        finalOffset = Transform.Position with { Y = groundHeight };
        CreateConverter();
    }

    /// <summary>Sets the distance (within the limits) and places the camera from the offset.</summary>
    public void SetPositionByDistance(float v)
    {
        FiniteArgument.Require(v);
        finalDistance = Math.Clamp(v, minMaxDistance.X, minMaxDistance.Y);
        finalPosition = CalculatePosition(finalOffset, finalRotation, finalDistance);
    }

    /// <summary>The perspective projection of <see cref="fov"/> for the engine camera's aspect and clip planes.</summary>
    public override Matrix4x4 GetMatrix() => Projection.Perspective(fov, cam.Aspect, cam.NearClipPlane, cam.FarClipPlane);

    public override float CalculateClampedDistance(float distance)
    {
        FiniteArgument.Require(distance);
        return Math.Clamp(distance, minMaxDistance.X, minMaxDistance.Y);
    }

    public override void SetResetValues(Vector3 offset, Quaternion rotation, float distanceOrSize)
    {
        FiniteArgument.Require(offset);
        FiniteArgument.Require(rotation);
        FiniteArgument.Require(distanceOrSize);
        initOffset = offset;
        initRotation = rotation;
        initDistance = distanceOrSize;
    }

    /// <summary>The perspective focus step.</summary>
    public sealed override void HandleFocus() => base.HandleFocus();

    /// <summary>Frames an object at its box centre (clamped to the bounds) at <see cref="FramingDistance"/> of its diagonal.</summary>
    protected override void ObjectFocusTargets(Vector3 groundCenter, float diagonal, out Vector3 offset, out float distanceOrSize)
    {
        offset = ClampInCameraBoundaries(groundCenter);
        distanceOrSize = FramingDistance(diagonal);
    }

    /// <summary>
    /// The distance, within the limits, at which a box of this diagonal fits the narrower of the vertical
    /// and the horizontal field of view, scaled by both focus multipliers.
    /// </summary>
    public float FramingDistance(float diagonal)
    {
        var horizontal = 2f * MathF.Atan(cam.Aspect * MathF.Tan(fov * 0.5f * Rotations.Deg2Rad)) * Rotations.Rad2Deg;
        var narrowest = MathF.Min(fov, horizontal);
        var distance = diagonal * focusRadiusMultiplier / MathF.Sin(narrowest * 0.5f * Rotations.Deg2Rad) * focusDistanceMultiplier;
        return Math.Clamp(distance, minMaxDistance.X, minMaxDistance.Y);
    }

    /// <summary>A zoom scales the distance to the screen-centre ground point; one that runs into a limit is dropped for the frame.</summary>
    protected override float ApplyZoom(float z, bool zoomed)
    {
        finalDistance = PoseMaths.ClampedDistance(finalPosition, worldPointCameraCenter, minMaxDistance, z);
        if ((z > 1f && finalDistance == minMaxDistance.Y) || (z < 1f && finalDistance == minMaxDistance.X))
        {
            worldPointFingersCenter = Ground(cam.PixelRect.Center);
            return 1f;
        }

        return z;
    }

    /// <summary>The distance is measured again to the unclamped ground point looked at.</summary>
    protected override void AfterRotateAndScale(Vector3 lookedAt) =>
        finalDistance = PoseMaths.ClampedDistance(finalPosition, lookedAt, minMaxDistance);
}
