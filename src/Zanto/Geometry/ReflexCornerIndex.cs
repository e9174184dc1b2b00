using System.Numerics;

namespace Zanto.Geometry;

/// <summary>
/// The corners of a polygon being clipped that are not strictly convex (reflex, or on a line with
/// their neighbours), in a uniform grid over the polygon's box, so that an ear test looks only at the
/// cells its triangle covers, or at the live corners themselves when they are fewer than those cells.
/// A corner leaves the index when it is clipped or turns convex.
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

    // Cell c holds _cellCorners[_cellStart[c] .. _cellStart[c + 1]), dead ones included.
    private readonly int[] _cellStart;
    private readonly int[] _cellCorners;
    private readonly Vector2 _origin;
    private readonly Vector2 _cellsPerUnit;
    private readonly int _columns;
    private readonly int _rows;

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

        var side = Math.Clamp((int)MathF.Sqrt(_liveCount), 1, 1024);
        _columns = side;
        _rows = side;
        _origin = _liveCount > 0 ? low : Vector2.Zero;
        var size = Vector2.Max(high - low, new Vector2(1e-6f));
        _cellsPerUnit = _liveCount > 0 ? new Vector2(side / size.X, side / size.Y) : Vector2.Zero;
        _cellStart = new int[(_columns * _rows) + 1];
        _cellCorners = new int[_liveCount];
        for (var k = 0; k < _liveCount; k++)
        {
            _cellStart[Cell(corners[_live[k]]) + 1]++;
        }

        for (var c = 0; c < _columns * _rows; c++)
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
        var (x0, y0) = CellOf(Vector2.Min(Vector2.Min(pa, pb), pc));
        var (x1, y1) = CellOf(Vector2.Max(Vector2.Max(pa, pb), pc));
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > _liveCount)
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

        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var cell = (y * _columns) + x;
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

    private bool Blocks(int corner, int a, int b, int c) =>
        corner != a && corner != b && corner != c && PolygonTriangulator.InTriangle(_corners[corner], _corners[a], _corners[b], _corners[c], _sign);

    private bool IsConvex(int i) =>
        _sign * PolygonTriangulator.Cross(_corners[_previous[i]], _corners[i], _corners[_next[i]]) > 0f;

    private int Cell(Vector2 p)
    {
        var (x, y) = CellOf(p);
        return (y * _columns) + x;
    }

    private (int X, int Y) CellOf(Vector2 p)
    {
        var q = (p - _origin) * _cellsPerUnit;
        return ((int)Math.Clamp(MathF.Floor(q.X), 0f, _columns - 1), (int)Math.Clamp(MathF.Floor(q.Y), 0f, _rows - 1));
    }
}
