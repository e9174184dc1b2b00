using System.Numerics;
using Domora.Engine.Maths;

namespace Zanto.Maths;

/// <summary>Conversions between colours and 4-vectors.</summary>
public static class ColorExt
{
    /// <summary>(x, y, z, w) as (r, g, b, a).</summary>
    public static Color ToColor(this Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>(r, g, b, a) as (x, y, z, w).</summary>
    public static Vector4 ToVector4(this Color c) => new(c.R, c.G, c.B, c.A);
}
