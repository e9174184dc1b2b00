using System.Numerics;

namespace Domora.Engine.Touch;

/// <summary>Vector arithmetic that never yields an infinite or NaN result from finite inputs.</summary>
internal static class FiniteVector
{
    public static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>a − b, each component saturated to the float range.</summary>
    public static Vector2 Difference(Vector2 a, Vector2 b) =>
        new(Saturate((double)a.X - b.X), Saturate((double)a.Y - b.Y));

    /// <summary>v × s, each component saturated to the float range.</summary>
    public static Vector2 Scale(Vector2 v, float s) =>
        new(Saturate((double)v.X * s), Saturate((double)v.Y * s));

    private static float Saturate(double d) => double.IsNaN(d) ? 0f : (float)Math.Clamp(d, float.MinValue, float.MaxValue);
}
