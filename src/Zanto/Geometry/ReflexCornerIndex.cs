using System.Numerics;

namespace Zanto.Geometry;

/// <summary>
/// The corners of a polygon being clipped that are not strictly convex (reflex, or on a line with
/// their neighbours), in a grid over their box, so that an ear test looks only at the cells its
/// triangle crosses, or at the live corners themselves when they are fewer. There are about four cells
/// a corner over the corners' box: corners lie along the outline, not over the area, so coarser cells
/// crowd, and finer ones cost a tall ear more rows than they save. A corner leaves the index when it is
/// clipped or turns convex.
/// </summary>
internal sealed class ReflexCornerIndex
{
    private readonly IReadOnlyList<Vector2> _corners;
    private readonly int[] _previous;
    private readonly int[] _next;
    private readonly int _sign;

    // Live corners in a list with each one's place in it, so that one leaves in a step.
    private readonly int[] _live;
    private readonly int[] _placeInLive;
    private int _liveCount;

    // Cell c (row-major, _side × _side over the corners' box) holds _cellCorners[_cellStart[c] .. _cellStart[c + 1]), dead ones included.
    private readonly int _side;
    private readonly int[] _cellStart;
    private readonly int[] _cellCorners;
    private readonly Vector2 _origin;
    private readonly Vector2 _cellsPerUnit;

    public ReflexCornerIndex(IReadOnlyList<Vector2> corners, int[] previous, int[] next, int sign)
    {
        _corners = corners;
        _previous = previous;
        _next = next;
        _sign = sign;
        var n = corners.Count;
        _live = new int[n];
        _placeInLive = new int[n];
        Array.Fill(_placeInLive, -1);
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        for (var i = 0; i < n; i++)
        {
            if (!IsConvex(i))
            {
                _placeInLive[i] = _liveCount;
                _live[_liveCount++] = i;
                low = Vector2.Min(low, corners[i]);
                high = Vector2.Max(high, corners[i]);
            }
        }

        _side = Math.Clamp((int)(2 * MathF.Sqrt(_liveCount)), 1, 2048);
        _origin = _liveCount > 0 ? low : Vector2.Zero;
        var size = Vector2.Max(high - low, new Vector2(1e-6f));
        _cellsPerUnit = _liveCount > 0 ? new Vector2(_side / size.X, _side / size.Y) : Vector2.Zero;
        _cellStart = new int[(_side * _side) + 1];
        _cellCorners = new int[_liveCount];
        for (var k = 0; k < _liveCount; k++)
        {
            _cellStart[Cell(corners[_live[k]]) + 1]++;
        }

        for (var c = 0; c < _side * _side; c++)
        {
            _cellStart[c + 1] += _cellStart[c];
        }

        var fill = (int[])_cellStart.Clone();
        for (var k = 0; k < _liveCount; k++)
        {
            _cellCorners[fill[Cell(corners[_live[k]])]++] = _live[k];
        }
    }

    /// <summary>Whether a live corner other than <paramref name="a"/>, <paramref name="b"/> and <paramref name="c"/> lies in their triangle or on its edges.</summary>
    public bool AnyInTriangle(int a, int b, int c)
    {
        if (_liveCount == 0)
        {
            return false;
        }

        var pa = _corners[a];
        var pb = _corners[b];
        var pc = _corners[c];
        var (_, y0) = CellOf(Vector2.Min(Vector2.Min(pa, pb), pc));
        var (_, y1) = CellOf(Vector2.Max(Vector2.Max(pa, pb), pc));

        // Row by row, only the cells the triangle crosses (and one more each side, for corners that round
        // into a neighbour): late ears are long slivers whose boxes hold far more cells than they touch.
        // Where those cells would outnumber the live corners, the corners are fewer to look at.
        if (3L * (y1 - y0 + 1) > _liveCount)
        {
            return AnyLiveInTriangle(a, b, c);
        }

        var visited = 0L;
        for (var y = y0; y <= y1; y++)
        {
            var low = _origin.Y + (y / _cellsPerUnit.Y);
            var high = _origin.Y + ((y + 1) / _cellsPerUnit.Y);
            var left = float.MaxValue;
            var right = float.MinValue;
            Span(pa, pb, low, high, ref left, ref right);
            Span(pb, pc, low, high, ref left, ref right);
            Span(pc, pa, low, high, ref left, ref right);
            var from = Math.Max(0, CellOf(new Vector2(left, low)).X - 1);
            var to = Math.Min(_side - 1, CellOf(new Vector2(right, low)).X + 1);
            visited += Math.Max(0, to - from + 1);
            if (visited > _liveCount)
            {
                return AnyLiveInTriangle(a, b, c);
            }

            for (var x = from; x <= to; x++)
            {
                var cell = (y * _side) + x;
                for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    var corner = _cellCorners[k];
                    if (_placeInLive[corner] >= 0 && Blocks(corner, a, b, c))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>Takes a clipped corner out.</summary>
    public void Remove(int corner)
    {
        var place = _placeInLive[corner];
        if (place < 0)
        {
            return;
        }

        var last = _live[--_liveCount];
        _live[place] = last;
        _placeInLive[last] = place;
        _placeInLive[corner] = -1;
    }

    /// <summary>Takes the corner out once its neighbours make it strictly convex.</summary>
    public void Reclassify(int corner)
    {
        if (_placeInLive[corner] >= 0 && IsConvex(corner))
        {
            Remove(corner);
        }
    }

    // Widens [left, right] by the x the segment p-q takes between heights low and high.
    private static void Span(Vector2 p, Vector2 q, float low, float high, ref float left, ref float right)
    {
        if (Math.Max(p.Y, q.Y) < low || Math.Min(p.Y, q.Y) > high)
        {
            return;
        }

        if (p.Y == q.Y)
        {
            left = Math.Min(left, Math.Min(p.X, q.X));
            right = Math.Max(right, Math.Max(p.X, q.X));
            return;
        }

        var t0 = Math.Clamp((low - p.Y) / (q.Y - p.Y), 0f, 1f);
        var t1 = Math.Clamp((high - p.Y) / (q.Y - p.Y), 0f, 1f);
        var x0 = p.X + ((q.X - p.X) * t0);
        var x1 = p.X + ((q.X - p.X) * t1);
        left = Math.Min(left, Math.Min(x0, x1));
        right = Math.Max(right, Math.Max(x0, x1));
    }

    private bool AnyLiveInTriangle(int a, int b, int c)
    {
        for (var k = 0; k < _liveCount; k++)
        {
            if (Blocks(_live[k], a, b, c))
            {
                return true;
            }
        }

        return false;
    }

    private bool Blocks(int corner, int a, int b, int c) =>
        corner != a && corner != b && corner != c && PolygonTriangulator.InTriangle(_corners[corner], _corners[a], _corners[b], _corners[c], _sign);

    private bool IsConvex(int i) =>
        _sign * PolygonTriangulator.Cross(_corners[_previous[i]], _corners[i], _corners[_next[i]]) > 0f;

    private int Cell(Vector2 p)
    {
        var (x, y) = CellOf(p);
        return (y * _side) + x;
    }

    // Points outside the corners' box fall in its edge cells.
    private (int X, int Y) CellOf(Vector2 p)
    {
        var q = (p - _origin) * _cellsPerUnit;
        return ((int)Math.Clamp(MathF.Floor(q.X), 0f, _side - 1), (int)Math.Clamp(MathF.Floor(q.Y), 0f, _side - 1));
    }
}
