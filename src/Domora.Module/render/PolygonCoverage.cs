using System.Numerics;
using System.Runtime.InteropServices;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

/// <summary>
/// The geometry of one batch's coverage pass, in viewport units (0 to 1 across the camera's pixels).
/// For each polygon in batch order: strips along its edges as wide as its border and anti-aliased rim
/// reach, then its inside as triangles filled with its plain colour. Where a strip's pixels see only
/// its own edge, or near a corner only that corner's two edges, the shader needs no more than the
/// position relative to those edges, interpolated across the piece; elsewhere (edges that others come
/// close to, short edges, polygons that cross themselves) it works the pixel out from every corner.
/// Each polygon lies at its own depth, nearer than the one before; with a strict depth test a pixel
/// takes only the first of a polygon's pieces that covers it, and the pieces come in that order:
/// exact, edge, plain. Vertex: position (u, v, depth); texture coordinates and the normal's first two
/// components: (along, across) for the piece's two edges, see <see cref="Piece"/>; the normal's third
/// component: the piece's code, <see cref="Code"/>; colour: the polygon's, premultiplied for the plain fill.
/// A polygon that crosses itself has no plain fill: the fan of triangles from its first corner covers
/// every point of odd winding, which the shader then works out exactly.
/// </summary>
internal sealed class PolygonCoverage
{
    private const int MaxCorners = DrawRectanglePass.MAX_POLYGON_VERTICES;
    private const int MaxTriangleIndices = (MaxCorners - 2) * 3;

    // Window depths 1 − (i + 1) / 256 are exact in a 24-bit depth buffer, far apart for 128 polygons.
    private const float DepthStep = 1f / 256f;

    private readonly Dictionary<PolygonData, CachedTriangles> m_Triangles = new(ReferenceEqualityComparer.Instance);
    private readonly List<Vector3> m_Positions = new();
    private readonly List<Vector2> m_Uv = new();
    private readonly List<Color> m_Colors = new();
    private readonly List<Vector3> m_Normals = new();
    private readonly Vector2[] m_Strip = new Vector2[MaxCorners];
    private readonly List<uint> m_Indices = new();
    private readonly List<CoverageLayers.Pieces> m_Pieces = new();
    private readonly CoverageLayers m_Layers = new();
    private readonly List<uint> m_LayeredIndices = new();
    private readonly List<SubMesh> m_SubMeshes = new();
    private readonly List<bool> m_PlainSubMeshes = new();
    private int m_PlainStart;
    private int m_Triangulations;

    /// <summary>How many times polygons were cut into triangles since the pass was made.</summary>
    public int Triangulations => m_Triangulations;

    /// <summary>Starts the geometry of a new batch.</summary>
    public void Begin()
    {
        HasExactPieces = false;
        m_Positions.Clear();
        m_Uv.Clear();
        m_Colors.Clear();
        m_Normals.Clear();
        m_Indices.Clear();
        m_Pieces.Clear();
    }

    /// <summary>
    /// Adds batch polygon <paramref name="index"/> from its 16 packed corner slots, for a border
    /// <paramref name="outlineWidth"/> and pixels <paramref name="pixel"/> high (both in units of the
    /// view's height) in a view <paramref name="aspectRatio"/> times as wide as high.
    /// </summary>
    public void Add(int index, PolygonData polygon, ReadOnlySpan<Vector4> slots, int cornerCount, float outlineWidth, float pixel, float aspectRatio)
    {
        var start = m_Indices.Count;
        var firstVertex = m_Positions.Count;
        m_PlainStart = -1;
        AddPieces(index, polygon, slots, cornerCount, outlineWidth, pixel, aspectRatio);
        if (m_Indices.Count == start)
        {
            return;
        }

        var low = new Vector2(float.MaxValue, float.MaxValue);
        var high = new Vector2(-float.MaxValue, -float.MaxValue);
        for (var v = firstVertex; v < m_Positions.Count; v++)
        {
            var p = new Vector2(m_Positions[v].X, m_Positions[v].Y);
            low = Vector2.Min(low, p);
            high = Vector2.Max(high, p);
        }

        m_Pieces.Add(new CoverageLayers.Pieces(start, m_PlainStart < 0 ? m_Indices.Count : m_PlainStart, m_Indices.Count, low, high));
    }

    private void AddPieces(int index, PolygonData polygon, ReadOnlySpan<Vector4> slots, int cornerCount, float outlineWidth, float pixel, float aspectRatio)
    {
        if (!polygon.isOutline && !polygon.isSolid)
        {
            return;
        }

        // The fill's rim blends over half a pixel each side of the outline, the border half its width
        // and half a pixel; a quarter pixel more keeps every such pixel's centre inside the strip.
        var reach = (polygon.isOutline ? outlineWidth * 0.5f : 0f) + pixel * 0.75f;

        Span<Vector2> corners = stackalloc Vector2[MaxCorners];
        var frontMask = 0;
        var n = 0;
        for (var j = 0; j < Math.Min(cornerCount, MaxCorners); j++)
        {
            if (slots[j].W > 0f)
            {
                corners[n++] = new Vector2(slots[j].X, slots[j].Y);
                frontMask |= 1 << j;
            }
        }

        if (n == 0)
        {
            return;
        }

        corners = corners[..n];
        var depth = 1f - (index + 1) * DepthStep;
        var simple = n >= 3 && PolygonTriangulation.IsSimple(corners);
        AddStrips(index, depth, polygon, corners, simple, reach, aspectRatio);
        if (!polygon.isSolid || n < 3)
        {
            return;
        }

        Span<byte> triangles = stackalloc byte[MaxTriangleIndices];
        triangles = triangles[..(simple ? PlainTriangles(polygon, corners, frontMask, triangles) : 0)];
        if (triangles.IsEmpty)
        {
            var exact = new Piece(Code(PieceKind.Exact, polygon, index, reflex: false), default, default);
            HasExactPieces = true;
            var fan = AddCorners(depth, corners, exact, default);
            for (var k = 1; k + 1 < n; k++)
            {
                AddTriangle(fan, fan + (uint)k, fan + (uint)k + 1);
            }

            return;
        }

        var c = polygon.color;
        var plain = new Piece(Code(PieceKind.Plain, polygon, index, reflex: false), default, default);
        var premultiplied = new Color(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
        m_PlainStart = m_Indices.Count;
        var first = AddCorners(depth, corners, plain, premultiplied);
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            AddTriangle(first + triangles[t], first + triangles[t + 1], first + triangles[t + 2]);
        }
    }

    // The corners as vertices of one piece, which the triangles of the fill or the fan share; returns the first one's index.
    private uint AddCorners(float depth, ReadOnlySpan<Vector2> corners, in Piece piece, Color color)
    {
        var first = (uint)m_Positions.Count;
        foreach (var corner in corners)
        {
            AddVertex(depth, corner, piece, color);
        }

        return first;
    }

    /// <summary>Whether the batch since <see cref="Begin"/> has pieces the shader works out from every corner.</summary>
    public bool HasExactPieces { get; private set; }

    /// <summary>Whether each sub-mesh that <see cref="WriteTo"/> wrote holds plain fill only (else edge and exact pieces).</summary>
    public IReadOnlyList<bool> PlainSubMeshes => m_PlainSubMeshes;

    /// <summary>
    /// Puts the batch's geometry into <paramref name="mesh"/>, in layers (see <see cref="CoverageLayers"/>)
    /// of which each sub-mesh is one layer's edge or plain pieces, touching it only when it changed.
    /// </summary>
    public void WriteTo(CoverageBatchMesh mesh)
    {
        m_Layers.Order(m_Pieces, m_Indices, m_LayeredIndices, m_SubMeshes, m_PlainSubMeshes);
        mesh.Write(
            CollectionsMarshal.AsSpan(m_Positions),
            CollectionsMarshal.AsSpan(m_Uv),
            CollectionsMarshal.AsSpan(m_Colors),
            CollectionsMarshal.AsSpan(m_Normals),
            CollectionsMarshal.AsSpan(m_LayeredIndices),
            m_SubMeshes);
    }

    /// <summary>Forgets the triangles of polygons no longer stored.</summary>
    public void Forget(IReadOnlyDictionary<object, PolygonData> stored)
    {
        if (m_Triangles.Count <= stored.Count)
        {
            return;
        }

        // Removing while walking is allowed for a dictionary, and takes no copy of its keys.
        foreach (var polygon in m_Triangles.Keys)
        {
            if (!stored.TryGetValue(polygon.key, out var current) || !ReferenceEquals(current, polygon))
            {
                m_Triangles.Remove(polygon);
            }
        }
    }

    // Writes the simple polygon's plain-fill triangles into triangles and returns their index count, 0 when they
    // would not fill it exactly. They are cut again only when its corners changed (callers may change
    // their arrays in place, so a checksum of the corners tells) or when the view turned them over.
    private int PlainTriangles(PolygonData polygon, ReadOnlySpan<Vector2> corners, int frontMask, Span<byte> triangles)
    {
        var checksum = CornerChecksum(polygon.worldCorners!, frontMask);
        ref var cached = ref CollectionsMarshal.GetValueRefOrAddDefault(m_Triangles, polygon, out var known);
        if (!known || cached.Checksum != checksum || !PolygonTriangulation.FillsSimpleExactly(corners, cached.Indices[..cached.Count]))
        {
            cached.Checksum = checksum;
            cached.Count = Math.Max(0, PolygonTriangulation.Triangulate(corners, cached.Indices));
            m_Triangulations++;
            if (!PolygonTriangulation.FillsSimpleExactly(corners, cached.Indices[..cached.Count]))
            {
                return 0;
            }
        }

        ((ReadOnlySpan<byte>)cached.Indices)[..cached.Count].CopyTo(triangles);
        return cached.Count;
    }

    private static int CornerChecksum(Vector3[] corners, int frontMask)
    {
        // Their bits: a corner's −0 for 0 only cuts the polygon once more.
        var hash = new HashCode();
        hash.Add(frontMask);
        hash.AddBytes(MemoryMarshal.AsBytes(corners.AsSpan()));
        return hash.ToHashCode();
    }

    // The strips along the edges, grown by the reach past both ends: first the pieces the shader works
    // out from every corner, then those about the corners that see only their two edges, then the
    // stretches that see one edge only, whose pixels the earlier pieces did not take. A polygon with
    // two corners has one edge, drawn there and back.
    private void AddStrips(int index, float depth, PolygonData polygon, ReadOnlySpan<Vector2> corners, bool simple, float reach, float aspectRatio)
    {
        var n = corners.Length;
        var q = m_Strip.AsSpan(0, n);
        for (var k = 0; k < n; k++)
        {
            q[k] = new Vector2(corners[k].X * aspectRatio, corners[k].Y);
        }

        Span<(float From, float To)> single = stackalloc (float, float)[n];
        Span<bool> twoEdge = stackalloc bool[n];
        single.Clear();
        twoEdge.Clear();
        if (simple)
        {
            PolygonEdgeStrips.Plan(q, reach, single, twoEdge);
        }

        // The side the inside lies on: the outline turns that way.
        var area = 0f;
        for (var k = 0; k < n; k++)
        {
            area += Cross(q[k], q[(k + 1) % n]);
        }

        var strip = new Strip(q, area >= 0f ? 1f : -1f, aspectRatio, reach, depth, polygon.color);
        var exact = Code(PieceKind.Exact, polygon, index, reflex: false);
        var edges = n == 2 ? 1 : n;
        for (var k = 0; k < edges; k++)
        {
            var length = Vector2.Distance(q[k], q[(k + 1) % n]);
            var (from, to) = single[k];
            if (from >= to)
            {
                AddRectangle(strip, k, -reach, length + reach, exact, corner: -1);
                continue;
            }

            if (!twoEdge[k])
            {
                AddRectangle(strip, k, -reach, from, exact, corner: -1);
            }

            if (!twoEdge[(k + 1) % n])
            {
                AddRectangle(strip, k, to, length + reach, exact, corner: -1);
            }
        }

        for (var k = 0; k < n; k++)
        {
            if (twoEdge[k])
            {
                // About corner k: the end of the edge before it and the start of the one after.
                var before = (k + n - 1) % n;
                var code = Code(PieceKind.Edges, polygon, index, reflex: strip.Inward * Cross(q[k] - q[before], q[(k + 1) % n] - q[k]) < 0f);
                AddRectangle(strip, before, single[before].To, Vector2.Distance(q[before], q[k]) + reach, code, corner: k);
                AddRectangle(strip, k, -reach, single[k].From, code, corner: k);
            }
        }

        var along = Code(PieceKind.Edges, polygon, index, reflex: false);
        for (var k = 0; k < edges; k++)
        {
            if (single[k].From < single[k].To)
            {
                AddRectangle(strip, k, single[k].From, single[k].To, along, corner: -2);
            }
        }
    }

    // The rectangle from distance from to distance to along edge k, the reach to either side. Its
    // corners carry, by the piece's kind: nothing (exact); twice (1, signed distance to edge k's line)
    // for a stretch that sees one edge (corner −2); or, about a corner, (along, across) for the edge
    // that ends at it and the one that starts at it.
    private void AddRectangle(in Strip strip, int k, float from, float to, int code, int corner)
    {
        var (origin, along) = strip.Edge(k);
        var left = new Vector2(-along.Y, along.X) * strip.Reach;
        Span<Vector2> q = [origin + along * from - left, origin + along * from + left, origin + along * to + left, origin + along * to - left];
        Span<Piece> pieces = stackalloc Piece[4];
        for (var i = 0; i < 4; i++)
        {
            pieces[i] = corner switch
            {
                -1 => new Piece(code, default, default),
                -2 => new Piece(code, strip.Across(k, q[i]), strip.Across(k, q[i])),
                _ => new Piece(code, strip.FromCorner(corner, q[i], backwards: true), strip.FromCorner(corner, q[i], backwards: false)),
            };
            q[i] = strip.ToViewport(q[i]);
        }

        HasExactPieces |= (code & 3) == (int)PieceKind.Exact;
        var first = (uint)m_Positions.Count;
        for (var i = 0; i < 4; i++)
        {
            AddVertex(strip.Depth, q[i], pieces[i], strip.Color);
        }

        AddTriangle(first, first + 1, first + 2);
        AddTriangle(first, first + 2, first + 3);
    }

    private void AddTriangle(uint a, uint b, uint c)
    {
        m_Indices.Add(a);
        m_Indices.Add(b);
        m_Indices.Add(c);
    }

    private void AddVertex(float depth, Vector2 p, in Piece piece, Color color)
    {
        m_Positions.Add(new Vector3(p, depth));
        m_Uv.Add(piece.First);
        m_Normals.Add(new Vector3(piece.Second, piece.Code));
        m_Colors.Add(color);
    }

    /// <summary>
    /// A piece's code: its kind in bits 0 and 1, then the fill flag, the border flag, whether its corner
    /// is reflex, and from bit 5 the polygon's index in the batch. Below 2^24, so a float holds it exactly.
    /// </summary>
    internal static int Code(PieceKind kind, PolygonData polygon, int index, bool reflex) =>
        (int)kind | (polygon.isSolid ? 4 : 0) | (polygon.isOutline ? 8 : 0) | (reflex ? 16 : 0) | (index << 5);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>How the shader works out a piece's pixels.</summary>
    internal enum PieceKind
    {
        /// <summary>The polygon's plain fill, inside and away from the outline, premultiplied in the colour.</summary>
        Plain = 0,

        /// <summary>From every corner of the polygon, read by the shader with its colour and parameters from the batch's arrays.</summary>
        Exact = 1,

        /// <summary>
        /// From the position relative to two edges from a corner, each as (distance along the edge from the
        /// corner, signed distance to its line, negative inside): the nearest decides, and where that is
        /// the corner itself, the inside is the reflex side. A stretch that sees one edge gives it twice,
        /// with a positive distance along.
        /// </summary>
        Edges = 2,
    }

    /// <summary>The values a piece's vertex carries: its code and (along, across) for each of its two edges.</summary>
    internal readonly record struct Piece(int Code, Vector2 First, Vector2 Second);

    // One polygon's strips: its corners and lengths in units of the view's height, the inside's side.
    private readonly ref struct Strip(ReadOnlySpan<Vector2> corners, float inward, float aspectRatio, float reach, float depth, Color color)
    {
        private readonly ReadOnlySpan<Vector2> m_Corners = corners;

        public float Inward => inward;

        public float Reach => reach;

        public float Depth => depth;

        public Color Color => color;

        public (Vector2 Origin, Vector2 Along) Edge(int k)
        {
            var a = m_Corners[k];
            var b = m_Corners[(k + 1) % m_Corners.Length];
            var length = Vector2.Distance(a, b);
            return (a, length > 1e-9f ? (b - a) / length : Vector2.UnitX);
        }

        // (1, signed distance to edge k's line): a stretch's pixels all lie along the edge.
        public Vector2 Across(int k, Vector2 p)
        {
            var (origin, along) = Edge(k);
            return new Vector2(1f, -inward * Cross(along, p - origin));
        }

        // (distance along the edge from the corner, measured into the edge, signed distance to its line)
        // for the edge that ends at the corner (backwards) or starts at it.
        public Vector2 FromCorner(int corner, Vector2 p, bool backwards)
        {
            var n = m_Corners.Length;
            var (_, along) = Edge(backwards ? (corner + n - 1) % n : corner);
            var relative = p - m_Corners[corner];
            return new Vector2(Vector2.Dot(relative, backwards ? -along : along), -inward * Cross(along, relative));
        }

        public Vector2 ToViewport(Vector2 q) => new(q.X / aspectRatio, q.Y);
    }

    // A polygon's triangles are kept in the table's own entry, so cutting them again allocates nothing.
    private struct CachedTriangles
    {
        public int Checksum;
        public int Count;
        public TriangleIndices Indices;
    }

    [System.Runtime.CompilerServices.InlineArray(MaxTriangleIndices)]
    private struct TriangleIndices
    {
        private byte m_First;
    }
}
