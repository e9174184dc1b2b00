namespace Zanto.Maths;

/// <summary>Shared 32-bit maths constants.</summary>
public static class MathUtil
{
    public static readonly float Pi = MathF.PI;
    public static readonly float TwoPi = 2f * MathF.PI;
    public static readonly float HalfPi = MathF.PI / 2f;
    public static readonly float QuaterPi = MathF.PI / 4f;
    public static readonly float SixthPi = MathF.PI / 6f;
    public static readonly float Sqrt2 = MathF.Sqrt(2f);
    public static readonly float Sqrt2Inv = 1f / MathF.Sqrt(2f);
    public static readonly float Sqrt3 = MathF.Sqrt(3f);
    public static readonly float Sqrt3Inv = 1f / MathF.Sqrt(3f);

    /// <summary>Tolerance of the springs and of small-vector tests; deliberately coarse, not the smallest float.</summary>
    public static readonly float Epsilon = 0.001f;

    /// <summary>Degrees per radian as the house logic has always used it: one float step below the nearest float to 180/π.</summary>
    public static readonly float Rad2Deg = 57.2957764f;

    public static readonly float Deg2Rad = MathF.PI / 180f;
}
