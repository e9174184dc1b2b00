using System.Numerics;

namespace Zanto.Geometry;

/// <summary>
/// Ear-clipping triangulation of a simple polygon, convex or not, in either winding. Only a corner
/// that is not strictly convex can lie in an ear, so only those are checked, through a grid
/// (<see cref="ReflexCornerIndex"/>); with the ring kept as links and each walk round it clipping
/// every other corner it can, ears stay small and a room of n corners costs about n log n steps, not n².
/// </summary>
public static class PolygonTriangulator
{
    public static List<(int A, int B, int C)> Triangulate(IReadOnlyList<Vector2> corners)
    {
        var n = corners.Count;
        var result = new List<(int, int, int)>(Math.Max(0, n - 2));
        var sign = MathF.Sign(SignedArea(corners));
        if (sign == 0)
        {
            return result;
        }

        var previous = new int[n];
        var next = new int[n];
        for (var i = 0; i < n; i++)
        {
            previous[i] = (i + n - 1) % n;
            next[i] = (i + 1) % n;
        }

        var reflex = new ReflexCornerIndex(corners, previous, next, sign);
        var remaining = n;
        var ear = 0;

        // A whole walk round the ring without an ear means none is left (the polygon crosses itself): the rest is fanned.
        var sinceLastEar = 0;
        while (remaining > 3 && sinceLastEar <= remaining)
        {
            var a = previous[ear];
            var c = next[ear];
            if (MathF.Sign(Cross(corners[a], corners[ear], corners[c])) != sign || reflex.AnyInTriangle(a, ear, c))
            {
                ear = c;
                sinceLastEar++;
                continue;
            }

            result.Add((a, ear, c));
            next[a] = c;
            previous[c] = a;
            remaining--;
            reflex.Remove(ear);

            // Clipping an ear narrows the angles at its two neighbours, so a corner never turns reflex again.
            reflex.Reclassify(a);
            reflex.Reclassify(c);

            // Going on past c, not from it: ears pivoting on one corner would fan out over the whole room.
            ear = next[c];
            sinceLastEar = 0;
        }

        for (var b = next[ear]; next[b] != ear; b = next[b])
        {
            result.Add((ear, b, next[b]));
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

    internal static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c, int sign) =>
        sign * Cross(a, b, q) >= 0f && sign * Cross(b, c, q) >= 0f && sign * Cross(c, a, q) >= 0f;

    internal static float Cross(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
}
