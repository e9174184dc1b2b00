using System.Numerics;

/// <summary>
/// Triangles of small polygons (up to 16 corners) for the polygon overlay's plain fill, and the checks
/// that tell whether a set of triangles fills a polygon exactly. Triangles cut from a polygon ear by ear
/// add up, with their orientation as sign, to the polygon's winding number at every point; so when the
/// polygon does not cross itself and every triangle turns the polygon's way, they cover its inside once
/// and nothing else, which is its even-odd fill.
/// </summary>
internal static class PolygonTriangulation
{
    /// <summary>
    /// Cuts <paramref name="corners"/> into triangles by their indices, three per triangle, into
    /// <paramref name="triangles"/>, and returns the number of indices written; -1 when no ear is found.
    /// A polygon without area gives none.
    /// </summary>
    public static int Triangulate(ReadOnlySpan<Vector2> corners, Span<byte> triangles)
    {
        var turn = MathF.Sign(SignedArea(corners));
        if (corners.Length < 3 || turn == 0)
        {
            return 0;
        }

        Span<byte> open = stackalloc byte[corners.Length];
        for (var i = 0; i < open.Length; i++)
        {
            open[i] = (byte)i;
        }

        var left = corners.Length;
        var written = 0;
        while (left > 3)
        {
            var cut = -1;
            for (var k = 0; k < left && cut < 0; k++)
            {
                if (IsEar(corners, open[..left], k, turn))
                {
                    cut = k;
                }
            }

            if (cut < 0)
            {
                // What is left may be a run of corners on one line, which has nothing to fill.
                return Math.Abs(SignedArea(corners, open[..left])) <= 1e-12f ? written : -1;
            }

            triangles[written++] = open[(cut + left - 1) % left];
            triangles[written++] = open[cut];
            triangles[written++] = open[(cut + 1) % left];
            open[(cut + 1)..left].CopyTo(open[cut..]);
            left--;
        }

        triangles[written++] = open[0];
        triangles[written++] = open[1];
        triangles[written++] = open[2];
        return written;
    }

    /// <summary>
    /// Whether <paramref name="triangles"/> fill <paramref name="corners"/>, known to be simple (see
    /// <see cref="IsSimple"/>), exactly: the polygon has area and no triangle turns against it.
    /// </summary>
    public static bool FillsSimpleExactly(ReadOnlySpan<Vector2> corners, ReadOnlySpan<byte> triangles)
    {
        var turn = MathF.Sign(SignedArea(corners));
        if (turn == 0)
        {
            return false;
        }

        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            if (turn * Cross(corners[triangles[t + 1]] - corners[triangles[t]], corners[triangles[t + 2]] - corners[triangles[t]]) < 0f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether the closed outline never meets itself other than where neighbouring edges join.</summary>
    public static bool IsSimple(ReadOnlySpan<Vector2> corners)
    {
        var n = corners.Length;
        for (var i = 0; i < n; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % n];
            var c = corners[(i + 2) % n];
            if (a == b)
            {
                return false;
            }

            // The next edge turning straight back runs along this one.
            if (n > 2 && Cross(b - a, c - b) == 0f && Vector2.Dot(b - a, c - b) < 0f)
            {
                return false;
            }

            for (var j = i + 2; j < n; j++)
            {
                if (i == 0 && j == n - 1)
                {
                    continue;
                }

                if (SegmentsMeet(a, b, corners[j], corners[(j + 1) % n]))
                {
                    return false;
                }
            }
        }

        return n >= 3;
    }

    private static bool IsEar(ReadOnlySpan<Vector2> corners, ReadOnlySpan<byte> open, int k, int turn)
    {
        var n = open.Length;
        var a = corners[open[(k + n - 1) % n]];
        var b = corners[open[k]];
        var c = corners[open[(k + 1) % n]];
        if (turn * Cross(b - a, c - b) <= 0f)
        {
            return false;
        }

        for (var m = 0; m < n; m++)
        {
            var p = corners[open[m]];
            if (m == k || m == (k + 1) % n || m == (k + n - 1) % n || p == a || p == b || p == c)
            {
                continue;
            }

            // A corner on the ear's border counts as inside: cutting there could leave a crossing.
            if (turn * Cross(b - a, p - a) >= 0f && turn * Cross(c - b, p - b) >= 0f && turn * Cross(a - c, p - c) >= 0f)
            {
                return false;
            }
        }

        return true;
    }

    private static bool SegmentsMeet(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var d1 = Cross(b - a, c - a);
        var d2 = Cross(b - a, d - a);
        var d3 = Cross(d - c, a - c);
        var d4 = Cross(d - c, b - c);
        if (((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f)))
        {
            return true;
        }

        return (d1 == 0f && OnSegment(a, b, c)) || (d2 == 0f && OnSegment(a, b, d)) || (d3 == 0f && OnSegment(c, d, a)) || (d4 == 0f && OnSegment(c, d, b));
    }

    // p, known to lie on the line through a and b, lies between them.
    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);

    private static float SignedArea(ReadOnlySpan<Vector2> corners)
    {
        var sum = 0f;
        for (var i = 0; i < corners.Length; i++)
        {
            sum += Cross(corners[i], corners[(i + 1) % corners.Length]);
        }

        return sum / 2f;
    }

    private static float SignedArea(ReadOnlySpan<Vector2> corners, ReadOnlySpan<byte> open)
    {
        var sum = 0f;
        for (var i = 0; i < open.Length; i++)
        {
            sum += Cross(corners[open[i]], corners[open[(i + 1) % open.Length]]);
        }

        return sum / 2f;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
