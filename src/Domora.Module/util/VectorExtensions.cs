using System.Globalization;
using System.Numerics;

/// <summary>Component setters, snapping and small helpers on 2- and 3-vectors.</summary>
public static class VectorExtensions
{
    public static Vector2 SetX(this Vector2 v, float x) => new(x, v.Y);

    public static Vector2 SetY(this Vector2 v, float y) => new(v.X, y);

    /// <summary>The 3-vector (v.x, v.y, z).</summary>
    public static Vector3 SetZ(this Vector2 v, float z) => new(v.X, v.Y, z);

    public static Vector3 SetX(this Vector3 v, float x) => new(x, v.Y, v.Z);

    public static Vector3 SetY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 SetZ(this Vector3 v, float z) => new(v.X, v.Y, z);

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale2(this Vector3 current, Vector3 scale) => current * scale;

    /// <summary>Snaps to a grid of <paramref name="gridSize"/> cells per unit; halves round to even.</summary>
    public static Vector3 Snap(this Vector3 vector3, float gridSize) => new(
        MathF.Round(vector3.X * gridSize) / gridSize,
        MathF.Round(vector3.Y * gridSize) / gridSize,
        MathF.Round(vector3.Z * gridSize) / gridSize);

    /// <summary>Snaps to a grid of cell size <paramref name="gridSize"/> shifted by <paramref name="offset"/>; halves round to even.</summary>
    public static Vector3 SnapOffset(this Vector3 vector3, Vector3 offset, float gridSize) => new(
        MathF.Round((vector3.X + offset.X) / gridSize) * gridSize - offset.X,
        MathF.Round((vector3.Y + offset.Y) / gridSize) * gridSize - offset.Y,
        MathF.Round((vector3.Z + offset.Z) / gridSize) * gridSize - offset.Z);

    /// <summary>The horizontal unit vector along cross(v, up); zero when v is (nearly) vertical.</summary>
    public static Vector3 Perpendicular(this Vector3 v)
    {
        var cross = Vector3.Cross(v, Vector3.UnitY);
        var length = cross.Length();
        return length <= 0.00001f ? Vector3.Zero : cross / length;
    }

    /// <summary>"x:… y:… z:…" with each number in the general format.</summary>
    public static string Dump(this Vector3 v) =>
        "x:" + v.X.ToString(CultureInfo.InvariantCulture) + " y:" + v.Y.ToString(CultureInfo.InvariantCulture) + " z:" + v.Z.ToString(CultureInfo.InvariantCulture);
}
