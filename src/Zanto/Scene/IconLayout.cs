namespace Zanto.Scene;

/// <summary>
/// Lays icons out on the screen so none covers another and each stays inside the frame: an icon goes
/// where its device is, else a step above or below it; when every place near its device is taken it
/// merges into the icon in its way, which then counts it. Icons earlier in the order (the selected
/// device, alarms) are placed first. Screen pixels, y up; the arrays grow but are never reallocated
/// per frame.
/// </summary>
public sealed class IconLayout
{
    /// <summary>Pixels kept free between an icon and the frame's edge, and between icons.</summary>
    public const float Margin = 4f;

    private const float CellSize = 64f;

    // Candidate places, in icon heights from the device: on it, then one step up or down, then half a step.
    private static readonly float[] Steps = [0f, 1f, -1f, 0.5f, -0.5f];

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
        var step = (2f * HalfHeight[i]) + Margin;
        var blocker = -1;
        foreach (var s in Steps)
        {
            var (x, y) = Clamp(i, AnchorX[i], AnchorY[i] + (s * step), width, height);
            var hit = FirstOverlap(i, x, y);
            if (hit < 0)
            {
                X[i] = x;
                Y[i] = y;
                Shown[i] = true;
                Insert(i);
                return;
            }

            blocker = blocker < 0 ? hit : blocker;
        }

        MergedInto[i] = blocker;
        Merged[blocker]++;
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

    private int FirstOverlap(int i, float x, float y)
    {
        var (c0, r0, c1, r1) = Cells(x - Left[i], y - HalfHeight[i], x + Right[i], y + HalfHeight[i]);
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                for (var node = _cellHeads[(r * _columns) + c]; node >= 0; node = _nodeNext[node])
                {
                    var j = _nodeIcon[node];
                    if (x - Left[i] < X[j] + Right[j] + Margin && X[j] - Left[j] < x + Right[i] + Margin
                        && y - HalfHeight[i] < Y[j] + HalfHeight[j] + Margin && Y[j] - HalfHeight[j] < y + HalfHeight[i] + Margin)
                    {
                        return j;
                    }
                }
            }
        }

        return -1;
    }

    private void Insert(int i)
    {
        // Registered in every cell its rectangle and margin touch, so a neighbour's search meets it.
        var (c0, r0, c1, r1) = Cells(X[i] - Left[i] - Margin, Y[i] - HalfHeight[i] - Margin, X[i] + Right[i] + Margin, Y[i] + HalfHeight[i] + Margin);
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
                _nodeIcon[_nodeCount] = i;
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
}
