using System.Numerics;
using Domora.Engine.Maths;

namespace Zanto.Cameras;

public partial class CameraBase
{
    /// <summary>The position <paramref name="distance"/> behind <paramref name="center"/> along the view of <paramref name="rot"/>.</summary>
    public virtual Vector3 CalculatePosition(Vector3 center, Quaternion rot, float distance) =>
        center + Vector3.Transform(new Vector3(0f, 0f, -distance), rot);

    /// <summary>The ground point that a camera at <paramref name="pos"/> looking along <paramref name="rot"/> sees at the screen centre.</summary>
    public virtual Vector3 CalculateOffset(Vector3 pos, Quaternion rot)
    {
        // The horizontal heading times (height / tan pitch), taken straight from the view direction:
        // reading the angles back first would feed the same rounding into every frame's pose and creep.
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var horizontal = new Vector3(forward.X, 0f, forward.Z);
        return new Vector3(pos.X, groundHeight, pos.Z) + horizontal * ((pos.Y - groundHeight) / -forward.Y);
    }

    /// <summary>The point <paramref name="distance"/> ahead of <paramref name="pos"/> along the view, put at <paramref name="groundHeight"/>.</summary>
    public virtual Vector3 CalculateOffset(Vector3 pos, Quaternion rot, float distance, float groundHeight) =>
        (pos - Vector3.Transform(new Vector3(0f, 0f, -distance), rot)) with { Y = groundHeight };

    /// <summary>The distance along the view from <paramref name="pos"/> down to the ground plane.</summary>
    public float CalculateDistance(Vector3 pos, Quaternion rot)
    {
        var pitch = Rotations.ToEuler(rot).X;
        return MathF.Abs((pos.Y - groundHeight) / MathF.Cos((90f - pitch) * Rotations.Deg2Rad));
    }

    /// <summary>How a distance-or-size target is limited; the base leaves it as it is.</summary>
    public virtual float CalculateClampedDistance(float distance) => distance;

    /// <summary>The reset rotation.</summary>
    public virtual Quaternion GetInitialRotation() => initRotation;

    /// <summary>Pitch and yaw of the reset rotation, each in [0, 360).</summary>
    public virtual Vector2 GetInitialRotationVec()
    {
        var euler = Rotations.ToEuler(initRotation);
        return new Vector2(euler.X, euler.Y);
    }

    /// <summary>A rotation with its pitch and yaw clamped to the limits; any roll is lost.</summary>
    public virtual Quaternion ClampRotation(Quaternion rot) => GetRotationFromPitchYaw(ClampPitchYaw(GetRotationToPitchYaw(rot)));

    /// <summary>Clamps <see cref="currentPitch"/> and <see cref="currentYaw"/> into their limits where clamping is on.</summary>
    public virtual void ClampPitchYaw()
    {
        var clamped = ClampPitchYaw(new Vector2(currentPitch, currentYaw));
        currentPitch = clamped.X;
        currentYaw = clamped.Y;
    }

    /// <summary>A pitch and yaw pair with each wrapped and clamped into its limits where clamping is on.</summary>
    public virtual Vector2 ClampPitchYaw(Vector2 pitchYaw)
    {
        if (PitchClamp)
        {
            pitchYaw.X = Math.Clamp(PoseMaths.WrapAngle(pitchYaw.X), PitchMinMax.X, PitchMinMax.Y);
        }

        if (YawClamp)
        {
            pitchYaw.Y = Math.Clamp(PoseMaths.WrapAngle(pitchYaw.Y), YawMinMax.X, YawMinMax.Y);
        }

        return pitchYaw;
    }

    /// <summary>The rotation of the current pair, which is wrapped and stored back.</summary>
    public virtual Quaternion GetRotationFromPitchYaw()
    {
        currentPitch = PoseMaths.WrapAngle(currentPitch);
        currentYaw = PoseMaths.WrapAngle(currentYaw);
        return Rotations.Euler(currentPitch, currentYaw, 0f);
    }

    public virtual Quaternion GetRotationFromPitchYaw(float pitch, float yaw) =>
        Rotations.Euler(PoseMaths.WrapAngle(pitch), PoseMaths.WrapAngle(yaw), 0f);

    /// <summary>The rotation of a pair (x = pitch, y = yaw).</summary>
    public virtual Quaternion GetRotationFromPitchYaw(Vector2 pitchYawVec) => GetRotationFromPitchYaw(pitchYawVec.X, pitchYawVec.Y);

    /// <summary>Pitch and yaw of <see cref="finalRotation"/>, each in [0, 360).</summary>
    public virtual Vector2 GetRotationToPitchYaw()
    {
        var euler = Rotations.ToEuler(finalRotation);
        return new Vector2(euler.X, euler.Y);
    }

    /// <summary>Pitch and yaw of a rotation: the pitch wrapped to (-180, 180], the yaw in [0, 360).</summary>
    public virtual Vector2 GetRotationToPitchYaw(Quaternion rot)
    {
        var euler = Rotations.ToEuler(rot);
        return new Vector2(PoseMaths.WrapAngle(euler.X), euler.Y);
    }
}
