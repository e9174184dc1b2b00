namespace Zanto.Scene;

/// <summary>
/// Lays icons out on the screen so none covers another or an obstacle (a room's name) and each stays
/// inside the frame: an icon goes where its device is, else a step above or below it, else just off
/// the names in its way; when every place near its device is taken it merges into the icon in its way,
/// which then counts it, and with no icon in its way it stands over the name rather than vanish. Icons
/// earlier in the order (the selected device, alarms) are placed first. Screen pixels, y up; the arrays
/// grow but are never reallocated per frame.
/// </summary>
public sealed class IconLayout
{
    /// <summary>Pixels kept free between an icon and the frame's edge, other icons and obstacles.</summary>
    public const float Margin = 4f;

    private const float CellSize = 64f;

    // Candidate places, in icon heights from the device: on it, then one step up or down, then half a step.
    private static readonly float[] Steps = [0f, 1f, -1f, 0.5f, -0.5f];

    // How far an icon may step off a name, in icon heights: near enough to read as its device's.
    private const float MaxNameStep = 2f;

    // Names an icon tries to step off, one after another, before it gives up on a place clear of them.
    private const int NamesTried = 4;

    private readonly int[] _namesInWay = new int[NamesTried];
    private int _namesInWayCount;
    private int _blocker;
    private bool _hasFallback;
    private float _fallbackX;
    private float _fallbackY;
    private ScreenBox[] _obstacles = [];

    private int _capacity;
    private int[] _order = [];
    private int[] _cellHeads = [];
    private int[] _nodeNext = [];
    private int[] _nodeIcon = [];
    private int _nodeCount;
    private int _columns;
    private int _rows;

    /// <summary>Where the picture's centre should be (the device's screen point).</summary>
    public float[] AnchorX = [];
    public float[] AnchorY = [];

    /// <summary>How far the icon reaches left and right of its picture's centre, and half its height.</summary>
    public float[] Left = [];
    public float[] Right = [];
    public float[] HalfHeight = [];

    /// <summary>Whether the icon goes before the others (the selected device, an alarm).</summary>
    public bool[] First = [];

    /// <summary>After <see cref="Run"/>: where the picture's centre goes, whether the icon shows, and how many icons merged into it.</summary>
    public float[] X = [];
    public float[] Y = [];
    public bool[] Shown = [];
    public int[] Merged = [];

    /// <summary>For an icon that merged, the icon it merged into; -1 for one that shows.</summary>
    public int[] MergedInto = [];

    /// <summary>How many screen rectangles icons keep off; they stay until <see cref="ClearObstacles"/>.</summary>
    public int ObstacleCount { get; private set; }

    /// <summary>Forgets every obstacle.</summary>
    public void ClearObstacles() => ObstacleCount = 0;

    /// <summary>Adds a rectangle (pixels, y up) icons keep off; allocates only when the list grows.</summary>
    public void AddObstacle(float x0, float y0, float x1, float y1)
    {
        if (ObstacleCount == _obstacles.Length)
        {
            Array.Resize(ref _obstacles, Math.Max(16, _obstacles.Length * 2));
        }

        _obstacles[ObstacleCount++] = new ScreenBox(x0, y0, x1, y1);
    }

    /// <summary>Makes room for <paramref name="count"/> icons; allocates only when it grows.</summary>
    public void Reserve(int count)
    {
        if (count <= _capacity)
        {
            return;
        }

        _capacity = Math.Max(count, _capacity * 2);
        Array.Resize(ref AnchorX, _capacity);
        Array.Resize(ref AnchorY, _capacity);
        Array.Resize(ref Left, _capacity);
        Array.Resize(ref Right, _capacity);
        Array.Resize(ref HalfHeight, _capacity);
        Array.Resize(ref First, _capacity);
        Array.Resize(ref X, _capacity);
        Array.Resize(ref Y, _capacity);
        Array.Resize(ref Shown, _capacity);
        Array.Resize(ref Merged, _capacity);
        Array.Resize(ref MergedInto, _capacity);
        Array.Resize(ref _order, _capacity);
    }

    /// <summary>Places the first <paramref name="count"/> icons on a screen of the given size.</summary>
    public void Run(int count, float width, float height)
    {
        Reserve(count);
        PrepareGrid(width, height, count);
        for (var k = 0; k < ObstacleCount; k++)
        {
            // Obstacles are kept in the grid as negative entries, so one search meets icons and names.
            var box = _obstacles[k];
            InsertBox(~k, box.X0 - Margin, box.Y0 - Margin, box.X1 + Margin, box.Y1 + Margin);
        }

        var n = 0;
        for (var i = 0; i < count; i++)
        {
            if (First[i])
            {
                _order[n++] = i;
            }
        }

        for (var i = 0; i < count; i++)
        {
            if (!First[i])
            {
                _order[n++] = i;
            }
        }

        for (var k = 0; k < count; k++)
        {
            Place(_order[k], width, height);
        }
    }

    /// <summary>The icon shown whose rectangle holds the point, or -1.</summary>
    public int HitTest(int count, float x, float y)
    {
        for (var i = 0; i < count; i++)
        {
            if (Shown[i] && x >= X[i] - Left[i] && x <= X[i] + Right[i] && y >= Y[i] - HalfHeight[i] && y <= Y[i] + HalfHeight[i])
            {
                return i;
            }
        }

        return -1;
    }

    private void Place(int i, float width, float height)
    {
        Merged[i] = 0;
        MergedInto[i] = -1;
        Shown[i] = false;
        _blocker = -1;
        _hasFallback = false;
        _namesInWayCount = 0;
        var step = (2f * HalfHeight[i]) + Margin;
        foreach (var s in Steps)
        {
            if (TryAt(i, AnchorX[i], AnchorY[i] + (s * step), width, height))
            {
                return;
            }
        }

        // Stepping off one name may land on the next; those join the list while it has room.
        for (var n = 0; n < _namesInWayCount; n++)
        {
            if (StepOff(i, _obstacles[_namesInWay[n]], MaxNameStep * step, width, height))
            {
                return;
            }
        }

        if (_blocker >= 0)
        {
            MergedInto[i] = _blocker;
            Merged[_blocker]++;
            return;
        }

        // Only names in the way: the icon stands over one, since a device must not vanish.
        if (_hasFallback)
        {
            Show(i, _fallbackX, _fallbackY);
        }
    }

    // Just above, below, right or left of the name, nearest to the anchor first, within reach.
    private bool StepOff(int i, ScreenBox name, float reach, float width, float height)
    {
        Span<float> dx = stackalloc float[4];
        Span<float> dy = stackalloc float[4];
        dx.Clear();
        dy.Clear();
        dy[0] = name.Y1 + Margin + HalfHeight[i] - AnchorY[i];
        dy[1] = name.Y0 - Margin - HalfHeight[i] - AnchorY[i];
        dx[2] = name.X1 + Margin + Left[i] - AnchorX[i];
        dx[3] = name.X0 - Margin - Right[i] - AnchorX[i];
        for (var tried = 0; tried < 4; tried++)
        {
            var best = -1;
            for (var c = 0; c < 4; c++)
            {
                if (float.IsFinite(dx[c]) && (best < 0 || Distance(dx, dy, c) < Distance(dx, dy, best)))
                {
                    best = c;
                }
            }

            if (best < 0 || Distance(dx, dy, best) > reach)
            {
                return false;
            }

            if (TryAt(i, AnchorX[i] + dx[best], AnchorY[i] + dy[best], width, height))
            {
                return true;
            }

            dx[best] = float.NaN;
        }

        return false;
    }

    private static float Distance(ReadOnlySpan<float> dx, ReadOnlySpan<float> dy, int c) => MathF.Abs(dx[c]) + MathF.Abs(dy[c]);

    // Shows the icon at the place, kept inside the frame, when nothing is in the way there; else notes
    // what was: the first icon (to merge into), the names (to step off) and the first place clear of icons.
    private bool TryAt(int i, float x, float y, float width, float height)
    {
        (x, y) = Clamp(i, x, y, width, height);
        var (icon, name) = Overlaps(i, x, y);
        if (icon >= 0)
        {
            _blocker = _blocker < 0 ? icon : _blocker;
            return false;
        }

        if (name < 0)
        {
            Show(i, x, y);
            return true;
        }

        if (!_hasFallback)
        {
            (_hasFallback, _fallbackX, _fallbackY) = (true, x, y);
        }

        if (_namesInWayCount < NamesTried && _namesInWay.AsSpan(0, _namesInWayCount).IndexOf(name) < 0)
        {
            _namesInWay[_namesInWayCount++] = name;
        }

        return false;
    }

    private void Show(int i, float x, float y)
    {
        X[i] = x;
        Y[i] = y;
        Shown[i] = true;
        InsertBox(i, x - Left[i] - Margin, y - HalfHeight[i] - Margin, x + Right[i] + Margin, y + HalfHeight[i] + Margin);
    }

    // Kept inside the frame: a wide icon at the right edge moves left, a low one up.
    private (float X, float Y) Clamp(int i, float x, float y, float width, float height)
    {
        var minX = Left[i] + Margin;
        var maxX = width - Right[i] - Margin;
        var minY = HalfHeight[i] + Margin;
        var maxY = height - HalfHeight[i] - Margin;
        return (minX <= maxX ? Math.Clamp(x, minX, maxX) : minX, minY <= maxY ? Math.Clamp(y, minY, maxY) : minY);
    }

    // The first shown icon the place overlaps (then the search stops), else the first obstacle, else -1 for each.
    private (int Icon, int Obstacle) Overlaps(int i, float x, float y)
    {
        float x0 = x - Left[i], y0 = y - HalfHeight[i], x1 = x + Right[i], y1 = y + HalfHeight[i];
        var obstacle = -1;
        var (c0, r0, c1, r1) = Cells(x0, y0, x1, y1);
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                for (var node = _cellHeads[(r * _columns) + c]; node >= 0; node = _nodeNext[node])
                {
                    var j = _nodeIcon[node];
                    if (j >= 0)
                    {
                        if (x0 < X[j] + Right[j] + Margin && X[j] - Left[j] < x1 + Margin && y0 < Y[j] + HalfHeight[j] + Margin && Y[j] - HalfHeight[j] < y1 + Margin)
                        {
                            return (j, -1);
                        }
                    }
                    else if (obstacle < 0)
                    {
                        var box = _obstacles[~j];
                        if (x0 < box.X1 + Margin && box.X0 < x1 + Margin && y0 < box.Y1 + Margin && box.Y0 < y1 + Margin)
                        {
                            obstacle = ~j;
                        }
                    }
                }
            }
        }

        return (-1, obstacle);
    }

    // Registered in every cell the box touches, so a neighbour's search meets it; icons by their index, obstacles by its complement.
    private void InsertBox(int entry, float x0, float y0, float x1, float y1)
    {
        var (c0, r0, c1, r1) = Cells(x0, y0, x1, y1);
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                if (_nodeCount == _nodeNext.Length)
                {
                    Array.Resize(ref _nodeNext, Math.Max(64, _nodeCount * 2));
                    Array.Resize(ref _nodeIcon, _nodeNext.Length);
                }

                var cell = (r * _columns) + c;
                _nodeIcon[_nodeCount] = entry;
                _nodeNext[_nodeCount] = _cellHeads[cell];
                _cellHeads[cell] = _nodeCount++;
            }
        }
    }

    private (int C0, int R0, int C1, int R1) Cells(float x0, float y0, float x1, float y1) => (
        Math.Clamp((int)(x0 / CellSize), 0, _columns - 1),
        Math.Clamp((int)(y0 / CellSize), 0, _rows - 1),
        Math.Clamp((int)(x1 / CellSize), 0, _columns - 1),
        Math.Clamp((int)(y1 / CellSize), 0, _rows - 1));

    private void PrepareGrid(float width, float height, int count)
    {
        _columns = Math.Max(1, (int)MathF.Ceiling(width / CellSize));
        _rows = Math.Max(1, (int)MathF.Ceiling(height / CellSize));
        if (_cellHeads.Length < _columns * _rows)
        {
            _cellHeads = new int[_columns * _rows];
        }

        Array.Fill(_cellHeads, -1, 0, _columns * _rows);
        if (_nodeNext.Length < count * 8)
        {
            _nodeNext = new int[count * 8];
            _nodeIcon = new int[count * 8];
        }

        _nodeCount = 0;
    }

    private readonly record struct ScreenBox(float X0, float Y0, float X1, float Y1);
}
