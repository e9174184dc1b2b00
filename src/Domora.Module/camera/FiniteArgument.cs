using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zanto.Cameras;

/// <summary>
/// Refuses NaN and infinite camera arguments before anything is changed, so such a value can never
/// reach the pose or the engine camera and the camera keeps its last good pose.
/// </summary>
internal static class FiniteArgument
{
    public static void Require(float value, [CallerArgumentExpression(nameof(value))] string name = "")
    {
        if (!float.IsFinite(value))
        {
            throw Refused(name, value);
        }
    }

    public static void Require(Vector2 value, [CallerArgumentExpression(nameof(value))] string name = "")
    {
        if (!PoseMaths.IsFinite(value))
        {
            throw Refused(name, value);
        }
    }

    public static void Require(Vector3 value, [CallerArgumentExpression(nameof(value))] string name = "")
    {
        if (!PoseMaths.IsFinite(value))
        {
            throw Refused(name, value);
        }
    }

    public static void Require(Quaternion value, [CallerArgumentExpression(nameof(value))] string name = "")
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.W))
        {
            throw Refused(name, value);
        }
    }

    private static ArgumentOutOfRangeException Refused(string name, object value) =>
        new(name, value, "camera arguments must be finite numbers");
}
