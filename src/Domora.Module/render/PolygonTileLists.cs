using System.Numerics;
using Domora.Engine.Rendering;

/// <summary>
/// For each square tile of the view (16 × 16 pixels, or larger where the lists of 16-pixel tiles would
/// not fit the texture the driver can hold), the batch polygons that can change a pixel of it, in
/// batch order. An entry names the edges the shader must test at the tile's pixels, as a 16-bit mask
/// of corner slots (edge j runs from slot j to the next front corner), and the side the pixels are on
/// before those edges, found from the edges that cross the tile's whole height to its right. A tile
/// that a polygon covers whole has no edges and starts inside; one it neither covers nor comes near
/// is not listed for it. The lists travel to the shader in a data texture, "_BatchTileLists",
/// <see cref="TextureWidth"/> texels wide: texel t &lt; tile count is tile t's header (first entry's
/// texel as three bytes, entry count); then one texel per entry (polygon index, 1 if starting inside
/// else 0, mask low byte, mask high byte). Which front corner follows each slot is in
/// <see cref="CornerLinks"/>, "_BatchCornerLinks".
/// </summary>
internal sealed class PolygonTileLists
{
    /// <summary>Pixels across a tile, unless the lists need larger ones.</summary>
    public const int SmallestTileSize = 16;

    public const int TextureWidth = 256;

    // A header holds its first entry's texel in three bytes.
    private const int MaxTexels = 1 << 24;

    private const int MaxCorners = DrawRectanglePass.MAX_POLYGON_VERTICES;

    private int[] m_Counts = [];
    private int[] m_Starts = [];
    private int[] m_Touched = [];
    private int m_TouchedCount;
    private ushort[] m_EdgeMarks = [];
    private long[] m_Pairs = new long[4096];
    private int m_PairCount;
    private Vector2 m_TileUv;
    private Vector2 m_Grow;

    /// <summary>
    /// Per batch polygon, the slot of the front corner after each front slot: slot j's link is bits
    /// 4 (j mod 4) to 4 (j mod 4) + 3 of component j ÷ 4, whole numbers below 65536 that floats hold exactly.
    /// </summary>
    public Vector4[] CornerLinks { get; } = new Vector4[DrawRectanglePass.MAX_BATCH_SIZE];

    /// <summary>Tiles across the view.</summary>
    public int Columns { get; private set; }

    /// <summary>Tiles up the view.</summary>
    public int Rows { get; private set; }

    /// <summary>(columns, rows, view width ÷ tile size, view height ÷ tile size), "_BatchTileGrid".</summary>
    public Vector4 Grid => new(Columns, Rows, 1f / m_TileUv.X, 1f / m_TileUv.Y);

    /// <summary>Entries listed since <see cref="Begin"/>.</summary>
    public int EntryCount => m_PairCount;

    /// <summary>Texels of a lists texture no more than <paramref name="maxTextureSize"/> rows tall that the headers can address.</summary>
    public static int Capacity(int maxTextureSize) => (int)Math.Min((long)TextureWidth * maxTextureSize, MaxTexels);

    /// <summary>
    /// Starts the lists of one batch for a view of <paramref name="width"/> × <paramref name="height"/> pixels
    /// with the smallest tiles whose lists surely fit <paramref name="capacity"/> texels, whatever the polygons
    /// within <paramref name="viewportBoxes"/> turn out to be: a polygon lists each tile of its box at most once.
    /// </summary>
    public void Begin(int width, int height, Vector2 grow, ReadOnlySpan<Vector4> viewportBoxes, int capacity)
    {
        for (var tileSize = SmallestTileSize; ; tileSize *= 2)
        {
            Begin(width, height, grow, tileSize);
            long most = Columns * Rows;
            foreach (var box in viewportBoxes)
            {
                if (TileRange(box, out var x0, out var y0, out var x1, out var y1))
                {
                    most += (long)(x1 - x0 + 1) * (y1 - y0 + 1);
                }
            }

            if (most <= capacity || tileSize >= Math.Max(width, height))
            {
                return;
            }
        }
    }

    /// <summary>Starts the lists of one batch for a view of <paramref name="width"/> × <paramref name="height"/> pixels in tiles of <paramref name="tileSize"/> pixels; <paramref name="grow"/> is how far (in viewport units) past its edges a polygon draws.</summary>
    public void Begin(int width, int height, Vector2 grow, int tileSize = SmallestTileSize)
    {
        Columns = (width + tileSize - 1) / tileSize;
        Rows = (height + tileSize - 1) / tileSize;
        m_TileUv = new Vector2((float)tileSize / width, (float)tileSize / height);
        m_Grow = grow;
        var tiles = Columns * Rows;
        if (m_Counts.Length < tiles)
        {
            m_Counts = new int[tiles];
            m_Starts = new int[tiles];
            m_EdgeMarks = new ushort[tiles];
            m_Touched = new int[tiles];
        }

        m_PairCount = 0;
    }

    /// <summary>
    /// Lists polygon <paramref name="index"/> (ascending across calls) in the tiles it touches.
    /// <paramref name="slots"/> are its 16 corner slots; only those with w &gt; 0 form its outline, closed
    /// from the last to the first, as the shader reads them. A polygon drawing neither fill nor border is not listed.
    /// </summary>
    public void Add(int index, ReadOnlySpan<Vector4> slots, int cornerCount, Vector4 viewportBox, bool isOutline, bool isSolid)
    {
        if (!isOutline && !isSolid)
        {
            return;
        }

        Span<Vector2> corners = stackalloc Vector2[MaxCorners];
        Span<int> frontSlots = stackalloc int[MaxCorners];
        var n = 0;
        for (var j = 0; j < Math.Min(cornerCount, MaxCorners); j++)
        {
            if (slots[j].W > 0f)
            {
                frontSlots[n] = j;
                corners[n++] = new Vector2(slots[j].X, slots[j].Y);
            }
        }

        Span<int> links = stackalloc int[4];
        links.Clear();
        for (var k = 0; k < n; k++)
        {
            links[frontSlots[k] / 4] |= frontSlots[(k + 1) % n] << (4 * (frontSlots[k] % 4));
        }

        CornerLinks[index] = new Vector4(links[0], links[1], links[2], links[3]);

        if (n == 0 || !TileRange(viewportBox, out var x0, out var y0, out var x1, out var y1))
        {
            return;
        }

        corners = corners[..n];
        frontSlots = frontSlots[..n];
        MarkEdgeTiles(corners, frontSlots, x0, y0, x1, y1);
        for (var y = y0; y <= y1; y++)
        {
            // Between two edge tiles the whole run lies on one side of the outline: one test tells which.
            var runInside = false;
            var inRun = false;
            for (var x = x0; x <= x1; x++)
            {
                var tile = y * Columns + x;
                var touching = m_EdgeMarks[tile];
                if (touching != 0)
                {
                    m_EdgeMarks[tile] = 0;
                    inRun = false;
                    var mask = EdgeMask(corners, frontSlots, touching, x, y, out var fromInside);
                    Append(tile, index, fromInside, mask);

                    continue;
                }

                if (!inRun)
                {
                    inRun = true;
                    runInside = IsInside(corners, ((x + 0.5f) * m_TileUv.X, (y + 0.5f) * m_TileUv.Y));
                }

                if (runInside && isSolid)
                {
                    Append(tile, index, true, 0);
                }
            }
        }
    }

    /// <summary>Writes the lists into <paramref name="texture"/>, or returns false when it is too small for them.</summary>
    public bool TryWrite(Texture2D texture)
    {
        var tiles = Columns * Rows;
        if (texture.Width != TextureWidth || (long)texture.Height * TextureWidth < tiles + m_PairCount)
        {
            return false;
        }

        // Only the tiles that hold entries are visited: a tile's entries may sit anywhere after the headers.
        var pixels = texture.Pixels;
        m_TouchedCount = 0;
        for (var p = 0; p < m_PairCount; p++)
        {
            var tile = (int)(m_Pairs[p] >> 32);
            if (m_Counts[tile]++ == 0)
            {
                m_Touched[m_TouchedCount++] = tile;
            }
        }

        pixels.AsSpan(0, tiles * 4).Clear();
        var next = tiles;
        for (var k = 0; k < m_TouchedCount; k++)
        {
            var t = m_Touched[k];
            m_Starts[t] = next;
            var header = t * 4;
            pixels[header] = (byte)next;
            pixels[header + 1] = (byte)(next >> 8);
            pixels[header + 2] = (byte)(next >> 16);
            pixels[header + 3] = (byte)m_Counts[t];
            next += m_Counts[t];
            m_Counts[t] = 0;
        }

        // Pairs were appended polygon by polygon, so each tile's entries stay in batch order.
        for (var p = 0; p < m_PairCount; p++)
        {
            var pair = m_Pairs[p];
            var at = m_Starts[(int)(pair >> 32)]++ * 4;
            pixels[at] = (byte)(pair >> 8);
            pixels[at + 1] = (byte)pair;
            pixels[at + 2] = (byte)(pair >> 16);
            pixels[at + 3] = (byte)(pair >> 24);
        }

        texture.Apply();
        return true;
    }

    /// <summary>Texture rows that hold the current lists.</summary>
    public int RowsNeeded => (Columns * Rows + m_PairCount + TextureWidth - 1) / TextureWidth;

    private bool TileRange(Vector4 box, out int x0, out int y0, out int x1, out int y1)
    {
        var low = new Vector2(box.X, box.Y) - m_Grow;
        var high = new Vector2(box.Z, box.W) + m_Grow;
        x0 = (int)MathF.Floor(Math.Max(low.X, 0f) / m_TileUv.X);
        y0 = (int)MathF.Floor(Math.Max(low.Y, 0f) / m_TileUv.Y);
        x1 = Math.Min((int)MathF.Floor(Math.Min(high.X, 1f) / m_TileUv.X), Columns - 1);
        y1 = Math.Min((int)MathF.Floor(Math.Min(high.Y, 1f) / m_TileUv.Y), Rows - 1);
        return high.X >= 0f && high.Y >= 0f && low.X <= 1f && low.Y <= 1f && x0 <= x1 && y0 <= y1;
    }

    // A tile is an edge tile when an edge enters the tile grown by the drawing reach: a point farther
    // than the reach from every edge gets the plain fill or nothing.
    private void MarkEdgeTiles(ReadOnlySpan<Vector2> corners, ReadOnlySpan<int> frontSlots, int x0, int y0, int x1, int y1)
    {
        for (var j = 0; j < corners.Length; j++)
        {
            var a = corners[j];
            var b = corners[(j + 1) % corners.Length];
            var low = Vector2.Min(a, b) - m_Grow;
            var high = Vector2.Max(a, b) + m_Grow;
            var ex0 = Math.Max(x0, (int)MathF.Floor(low.X / m_TileUv.X));
            var ey0 = Math.Max(y0, (int)MathF.Floor(low.Y / m_TileUv.Y));
            var ex1 = Math.Min(x1, (int)MathF.Floor(high.X / m_TileUv.X));
            var ey1 = Math.Min(y1, (int)MathF.Floor(high.Y / m_TileUv.Y));
            for (var y = ey0; y <= ey1; y++)
            {
                for (var x = ex0; x <= ex1; x++)
                {
                    var tileLow = new Vector2(x, y) * m_TileUv - m_Grow;
                    var tileHigh = new Vector2(x + 1, y + 1) * m_TileUv + m_Grow;
                    if (SegmentTouchesBox(a, b, tileLow, tileHigh))
                    {
                        m_EdgeMarks[y * Columns + x] |= (ushort)(1 << frontSlots[j]);
                    }
                }
            }
        }
    }

    // The edges a pixel of tile (x, y) must be tested against: those that come within the drawing reach
    // (touching, found while marking) and those that may cross its rightward ray. An edge right of the tile across its whole height
    // crosses every such ray: it only turns the tile's starting side over.
    private ushort EdgeMask(ReadOnlySpan<Vector2> corners, ReadOnlySpan<int> frontSlots, ushort touching, int x, int y, out bool fromInside)
    {
        var low = new Vector2(x, y) * m_TileUv;
        var high = new Vector2(x + 1, y + 1) * m_TileUv;
        int mask = touching;
        fromInside = false;
        for (var j = 0; j < corners.Length; j++)
        {
            if ((touching & (1 << frontSlots[j])) != 0)
            {
                continue;
            }

            var a = corners[j];
            var b = corners[(j + 1) % corners.Length];
            var edgeLow = Vector2.Min(a, b);
            var edgeHigh = Vector2.Max(a, b);
            if (edgeHigh.Y < low.Y || edgeLow.Y > high.Y || edgeHigh.X < low.X)
            {
                continue;
            }

            if (edgeLow.Y <= low.Y && edgeHigh.Y > high.Y && edgeLow.X > high.X + m_Grow.X)
            {
                fromInside = !fromInside;
                continue;
            }

            mask |= 1 << frontSlots[j];
        }

        return (ushort)mask;
    }

    // Whether the segment enters the box: their boxes overlap and the box corners are not all strictly
    // on one side of the segment's line.
    private static bool SegmentTouchesBox(Vector2 a, Vector2 b, Vector2 low, Vector2 high)
    {
        if (Math.Max(a.X, b.X) < low.X || Math.Min(a.X, b.X) > high.X || Math.Max(a.Y, b.Y) < low.Y || Math.Min(a.Y, b.Y) > high.Y)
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

    // The even-odd crossing test, written as the batch shader writes it.
    private static bool IsInside(ReadOnlySpan<Vector2> corners, (float X, float Y) p)
    {
        var inside = false;
        var a = corners[^1];
        foreach (var b in corners)
        {
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X)
            {
                inside = !inside;
            }

            a = b;
        }

        return inside;
    }

    private void Append(int tile, int index, bool fromInside, int edgeMask)
    {
        if (m_PairCount == m_Pairs.Length)
        {
            Array.Resize(ref m_Pairs, m_Pairs.Length * 2);
        }

        m_Pairs[m_PairCount++] = ((long)tile << 32) | ((long)edgeMask << 16) | ((long)index << 8) | (fromInside ? 1L : 0L);
    }
}
