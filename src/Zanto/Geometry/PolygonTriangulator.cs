/*
 * Splits a polygon into triangles and tests points against it. Triangulate takes the winding from
 * SignedArea, then clips one corner at a time with IsEar, which rests on Cross and InTriangle. The
 * triangles are index triples into the caller's corner list, and MeshBuilder.AddPolygon turns them
 * into mesh indices. Nothing is kept between calls.
 */
using System.Numerics;

namespace Zanto.Geometry;

/// <summary>Ear-clipping triangulation of a simple polygon, convex or not, in either winding.</summary>
public static class PolygonTriangulator
{
    public static List<(int A, int B, int C)> Triangulate(IReadOnlyList<Vector2> corners)
    {
        var result = new List<(int, int, int)>(Math.Max(0, corners.Count - 2));
        var remaining = Enumerable.Range(0, corners.Count).ToList();
        // The sign makes the later tests work for both windings. Fewer than three corners, or
        // corners on one line, have no area and give an empty list.
        var sign = MathF.Sign(SignedArea(corners));
        if (sign == 0)
        {
            return result;
        }

        // Each pass clips one ear; a polygon that crosses itself may have none left, and is then fanned.
        var guard = corners.Count * corners.Count;
        while (remaining.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var i = 0; i < remaining.Count; i++)
            {
                var a = remaining[(i + remaining.Count - 1) % remaining.Count];
                var b = remaining[i];
                var c = remaining[(i + 1) % remaining.Count];
                if (IsEar(corners, remaining, a, b, c, sign))
                {
                    result.Add((a, b, c));
                    remaining.RemoveAt(i);
                    clipped = true;
                    break;
                }
            }

            if (!clipped)
            {
                break;
            }
        }

        // Three corners left give the last triangle, so six corners yield three ears and this one.
        for (var i = 1; i + 1 < remaining.Count; i++)
        {
            result.Add((remaining[0], remaining[i], remaining[i + 1]));
        }

        return result;
    }

    /// <summary>Positive when the corners run counter-clockwise with x right and z up.</summary>
    public static float SignedArea(IReadOnlyList<Vector2> corners)
    {
        var sum = 0f;
        for (var i = 0; i < corners.Count; i++)
        {
            var p = corners[i];
            var q = corners[(i + 1) % corners.Count];
            sum += (p.X * q.Y) - (q.X * p.Y);
        }

        return sum / 2f;
    }

    /// <summary>Even-odd test of a point against the polygon.</summary>
    public static bool Contains(IReadOnlyList<Vector2> corners, Vector2 point)
    {
        var inside = false;
        for (int i = 0, j = corners.Count - 1; i < corners.Count; j = i++)
        {
            var a = corners[i];
            var b = corners[j];
            // An edge counts only if its ends lie on different sides of the point's height, so a
            // level edge is skipped and the divisor is not zero.
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < ((b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>
    /// A straight or inward corner is no ear, nor is one whose triangle holds or touches another
    /// remaining corner. In (0,0), (2,0), (2,1), (1,1), (1,2), (0,2), corner 0 fails because (1,1)
    /// lies on its cutting line; corner 1 gives the first ear, (0, 1, 2).
    /// </summary>
    private static bool IsEar(IReadOnlyList<Vector2> p, List<int> remaining, int a, int b, int c, int sign)
    {
        if (MathF.Sign(Cross(p[a], p[b], p[c])) != sign)
        {
            return false;
        }

        foreach (var k in remaining)
        {
            if (k != a && k != b && k != c && InTriangle(p[k], p[a], p[b], p[c], sign))
            {
                return false;
            }
        }

        return true;
    }

    private static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c, int sign) =>
        sign * Cross(a, b, q) >= 0f && sign * Cross(b, c, q) >= 0f && sign * Cross(c, a, q) >= 0f;

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
}
