using System.Numerics;

/// <summary>
/// Where along each edge of a simple polygon the pixels within reach of the outline see only that
/// edge: there the polygon's coverage is a function of the signed distance to the edge's line alone,
/// which the shader gets interpolated across the strip; nearer the corners, and along any edge that
/// another edge comes close to, the shader works the pixel out from every corner. Points are in units
/// of the view's height (u scaled by the aspect ratio), as the shader measures distances.
/// </summary>
internal static class PolygonEdgeStrips
{
    /// <summary>
    /// For each edge k (corner k to corner k + 1) of the simple polygon <paramref name="corners"/>, the
    /// stretch (distances from corner k) of its strip of half-width <paramref name="reach"/> where no other
    /// edge comes within the reach of its pixels, or an empty stretch where there is none; and for each
    /// corner k whether the strip ends about it see only its two edges, with their far ends out of reach.
    /// </summary>
    public static void Plan(ReadOnlySpan<Vector2> corners, float reach, Span<(float From, float To)> single, Span<bool> twoEdgeCorners)
    {
        var n = corners.Length;
        Span<float> cornerReach = stackalloc float[n];
        for (var k = 0; k < n; k++)
        {
            cornerReach[k] = CornerReach(corners[(k + n - 1) % n], corners[k], corners[(k + 1) % n], reach);
        }

        for (var k = 0; k < n; k++)
        {
            var length = Vector2.Distance(corners[k], corners[(k + 1) % n]);
            var from = cornerReach[k];
            var to = length - cornerReach[(k + 1) % n];
            single[k] = from < to && NoEdgeNear(corners, k, from, to, reach, (k + n - 1) % n, (k + 1) % n) ? (from, to) : (0f, 0f);
        }

        for (var k = 0; k < n; k++)
        {
            var before = (k + n - 1) % n;
            var beforeLength = Vector2.Distance(corners[before], corners[k]);
            var afterLength = Vector2.Distance(corners[k], corners[(k + 1) % n]);
            twoEdgeCorners[k] = single[before].From < single[before].To && single[k].From < single[k].To
                && beforeLength >= cornerReach[k] + 3f * reach && afterLength >= cornerReach[k] + 3f * reach
                && NoEdgeNear(corners, before, single[before].To, beforeLength + reach, reach, before, k)
                && NoEdgeNear(corners, k, -reach, single[k].From, reach, before, k);
        }
    }

    // How far along an edge from a corner its neighbour edge can be nearer to a pixel of the strip than
    // the edge itself: the reach at a right or wider angle, growing as 1 / tan(angle / 2) as the angle closes.
    private static float CornerReach(Vector2 previous, Vector2 corner, Vector2 next, float reach)
    {
        var toPrevious = previous - corner;
        var toNext = next - corner;
        var lengths = toPrevious.Length() * toNext.Length();
        if (lengths <= 0f)
        {
            return float.PositiveInfinity;
        }

        var angle = MathF.Acos(Math.Clamp(Vector2.Dot(toPrevious, toNext) / lengths, -1f, 1f));
        var tangent = MathF.Tan(angle / 2f);
        return tangent >= 1f ? reach : tangent > 1e-4f ? reach / tangent : float.PositiveInfinity;
    }

    // No edge of the polygon but edge k and the two named enters the box from distance from to distance
    // to along edge k, grown by the reach on every side: every such edge is then farther than the reach
    // from each pixel of that stretch of the strip, which edge k itself is within.
    private static bool NoEdgeNear(ReadOnlySpan<Vector2> corners, int k, float from, float to, float reach, int skip, int alsoSkip)
    {
        var n = corners.Length;
        var origin = corners[k];
        var along = Vector2.Normalize(corners[(k + 1) % n] - origin);
        var across = new Vector2(-along.Y, along.X);
        var low = new Vector2(from - reach, -2f * reach);
        var high = new Vector2(to + reach, 2f * reach);
        for (var j = 0; j < n; j++)
        {
            if (j == k || j == skip || j == alsoSkip)
            {
                continue;
            }

            var p = corners[j] - origin;
            var q = corners[(j + 1) % n] - origin;
            if (SegmentTouchesBox(new Vector2(Vector2.Dot(p, along), Vector2.Dot(p, across)), new Vector2(Vector2.Dot(q, along), Vector2.Dot(q, across)), low, high))
            {
                return false;
            }
        }

        return true;
    }

    // Whether the segment enters the box: their boxes overlap and the box's corners are not all
    // strictly on one side of the segment's line.
    private static bool SegmentTouchesBox(Vector2 a, Vector2 b, Vector2 low, Vector2 high)
    {
        if (MathF.Max(a.X, b.X) < low.X || MathF.Min(a.X, b.X) > high.X || MathF.Max(a.Y, b.Y) < low.Y || MathF.Min(a.Y, b.Y) > high.Y)
        {
            return false;
        }

        var d = b - a;
        var s0 = Side(d, low - a);
        var s1 = Side(d, new Vector2(high.X, low.Y) - a);
        var s2 = Side(d, high - a);
        var s3 = Side(d, new Vector2(low.X, high.Y) - a);
        return !((s0 > 0f && s1 > 0f && s2 > 0f && s3 > 0f) || (s0 < 0f && s1 < 0f && s2 < 0f && s3 < 0f));
    }

    private static float Side(Vector2 d, Vector2 p) => d.X * p.Y - d.Y * p.X;
}
