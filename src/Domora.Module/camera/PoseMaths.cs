using System.Numerics;

namespace Zanto.Cameras;

/// <summary>Small pose formulas shared by the camera modes and the mode switcher.</summary>
internal static class PoseMaths
{
    /// <summary>Brings an angle into (-180, 180]: above 180 loses a turn, then below -180 gains one.</summary>
    public static float WrapAngle(float angle)
    {
        if (angle > 180f)
        {
            angle -= 360f;
        }

        if (angle < -180f)
        {
            angle += 360f;
        }

        return angle;
    }

    /// <summary>|c − w| × m kept within [min, max].</summary>
    public static float ClampedDistance(Vector3 cameraPosition, Vector3 worldPoint, Vector2 minMax, float multiplier = 1f) =>
        MathF.Min(MathF.Max(Vector3.Distance(cameraPosition, worldPoint) * multiplier, minMax.X), minMax.Y);

    public static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Finite and not the zero quaternion, so it normalises to a rotation.</summary>
    public static bool IsUsableRotation(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;

    public static bool IsFinite(in Matrix4x4 m)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                if (!float.IsFinite(m[row, column]))
                {
                    return false;
                }
            }
        }

        return true;
    }
}
