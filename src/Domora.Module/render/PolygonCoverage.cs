using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

/// <summary>
/// The geometry of one batch's coverage pass, in viewport units (0 to 1 across the camera's pixels).
/// For each polygon in batch order: strips along its edges as wide as its border and anti-aliased rim
/// reach, then its inside as triangles filled with its plain colour. Where a strip's pixels see only
/// its own edge, the shader needs no more than the signed distance to that edge's line; near the
/// corners, and wherever another edge comes close, it works the pixel out from every corner. Each
/// polygon lies at its own depth, nearer than the one before; with a strict depth test a pixel takes
/// only the first of a polygon's pieces that covers it, and the pieces come in that order: exact,
/// single-edge, plain. Vertex: position (u, v, depth); texture coordinates (polygon index,
/// <see cref="Piece"/>); normal and colour: see <see cref="Piece"/>.
/// A polygon that crosses itself has no plain fill: the fan of triangles from its first corner covers
/// every point of odd winding, which the shader then works out exactly.
/// </summary>
internal sealed class PolygonCoverage
{
    private const int MaxCorners = DrawRectanglePass.MAX_POLYGON_VERTICES;

    // Window depths 1 − (i + 1) / 256 are exact in a 24-bit depth buffer, far apart for 128 polygons.
    private const float DepthStep = 1f / 256f;

    private readonly Dictionary<PolygonData, CachedTriangles> m_Triangles = new(ReferenceEqualityComparer.Instance);
    private readonly List<Vector3> m_Positions = new();
    private readonly List<Vector2> m_Uv = new();
    private readonly List<Color> m_Colors = new();
    private readonly List<Vector3> m_Normals = new();
    private readonly List<uint> m_Indices = new();
    private int m_Triangulations;

    /// <summary>How many times polygons were cut into triangles since the pass was made.</summary>
    public int Triangulations => m_Triangulations;

    /// <summary>Starts the geometry of a new batch.</summary>
    public void Begin()
    {
        m_Positions.Clear();
        m_Uv.Clear();
        m_Colors.Clear();
        m_Normals.Clear();
        m_Indices.Clear();
    }

    /// <summary>
    /// Adds batch polygon <paramref name="index"/> from its 16 packed corner slots, for a border
    /// <paramref name="outlineWidth"/> and pixels <paramref name="pixel"/> high (both in units of the
    /// view's height) in a view <paramref name="aspectRatio"/> times as wide as high.
    /// </summary>
    public void Add(int index, PolygonData polygon, ReadOnlySpan<Vector4> slots, int cornerCount, float outlineWidth, float pixel, float aspectRatio)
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

        var triangles = simple ? PlainTriangles(polygon, corners, frontMask) : [];
        if (triangles.IsEmpty)
        {
            for (var k = 1; k + 1 < n; k++)
            {
                AddTriangle(index, depth, corners[0], corners[k], corners[k + 1], Piece.Exact, default);
            }

            return;
        }

        var c = polygon.color;
        var fill = c.A;
        var premultiplied = new Color(c.R * fill, c.G * fill, c.B * fill, fill);
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            AddTriangle(index, depth, corners[triangles[t]], corners[triangles[t + 1]], corners[triangles[t + 2]], Piece.Plain, premultiplied);
        }
    }

    /// <summary>Puts the batch's geometry into <paramref name="mesh"/>, touching it only when it changed.</summary>
    public void WriteTo(Mesh mesh)
    {
        if (Same(mesh.Vertices, m_Positions) && Same(mesh.Uv, m_Uv) && Same(mesh.Colors, m_Colors) && Same(mesh.Normals, m_Normals) && Same(mesh.Indices, m_Indices))
        {
            return;
        }

        mesh.Vertices = m_Positions.ToArray();
        mesh.SetUv(m_Uv.ToArray());
        mesh.SetColors(m_Colors.ToArray());
        mesh.SetNormals(m_Normals.ToArray());
        mesh.SetTriangles(m_Indices.ToArray());
    }

    /// <summary>Forgets the triangles of polygons no longer stored.</summary>
    public void Forget(IReadOnlyDictionary<object, PolygonData> stored)
    {
        if (m_Triangles.Count <= stored.Count)
        {
            return;
        }

        foreach (var polygon in m_Triangles.Keys.ToList())
        {
            if (!stored.TryGetValue(polygon.key, out var current) || !ReferenceEquals(current, polygon))
            {
                m_Triangles.Remove(polygon);
            }
        }
    }

    // The polygon's plain-fill triangles, cut again only when its corners changed (callers may change
    // their arrays in place, so a checksum of the corners tells) or when the view turned them over.
    // Empty when they would not fill it exactly.
    private ReadOnlySpan<byte> PlainTriangles(PolygonData polygon, ReadOnlySpan<Vector2> corners, int frontMask)
    {
        var checksum = CornerChecksum(polygon.worldCorners!, frontMask);
        if (!m_Triangles.TryGetValue(polygon, out var cached) || cached.Checksum != checksum
            || !PolygonTriangulation.FillsExactly(corners, cached.Indices))
        {
            var indices = new byte[(MaxCorners - 2) * 3];
            var count = PolygonTriangulation.Triangulate(corners, indices);
            m_Triangulations++;
            cached = new CachedTriangles(checksum, count > 0 ? indices[..count] : []);
            m_Triangles[polygon] = cached;
            if (!PolygonTriangulation.FillsExactly(corners, cached.Indices))
            {
                return [];
            }
        }

        return cached.Indices;
    }

    private static int CornerChecksum(Vector3[] corners, int frontMask)
    {
        var hash = new HashCode();
        hash.Add(frontMask);
        foreach (var c in corners)
        {
            hash.Add(c);
        }

        return hash.ToHashCode();
    }

    // The strips along the edges, grown by the reach past both ends: first every piece the shader
    // works out from all corners, then the stretches that see one edge only, whose pixels the exact
    // pieces did not take. A polygon with two corners has one edge, drawn there and back.
    private void AddStrips(int index, float depth, PolygonData polygon, ReadOnlySpan<Vector2> corners, bool simple, float reach, float aspectRatio)
    {
        var n = corners.Length;
        Span<Vector2> q = stackalloc Vector2[n];
        for (var k = 0; k < n; k++)
        {
            q[k] = new Vector2(corners[k].X * aspectRatio, corners[k].Y);
        }

        Span<(float From, float To)> single = stackalloc (float, float)[n];
        single.Clear();
        if (simple)
        {
            PolygonEdgeStrips.Plan(q, reach, single);
        }

        // The side the inside lies on: the outline turns that way.
        var area = 0f;
        for (var k = 0; k < n; k++)
        {
            area += q[k].X * q[(k + 1) % n].Y - q[(k + 1) % n].X * q[k].Y;
        }

        var inward = area >= 0f ? 1f : -1f;
        var edges = n == 2 ? 1 : n;
        var scale = new Vector2(1f / aspectRatio, 1f);
        for (var pass = 0; pass < 2; pass++)
        {
            for (var k = 0; k < edges; k++)
            {
                var a = q[k];
                var b = q[(k + 1) % n];
                var length = Vector2.Distance(a, b);
                var along = length > 1e-9f ? (b - a) / length : Vector2.UnitX;
                var (from, to) = single[k];
                if (pass == 0)
                {
                    if (from < to)
                    {
                        AddRectangle(index, depth, a, along, -reach, from, reach, Piece.Exact, 0f, scale, null);
                        AddRectangle(index, depth, a, along, to, length + reach, reach, Piece.Exact, 0f, scale, null);
                    }
                    else
                    {
                        AddRectangle(index, depth, a, along, -reach, length + reach, reach, Piece.Exact, 0f, scale, null);
                    }
                }
                else if (from < to)
                {
                    AddRectangle(index, depth, a, along, from, to, reach, Piece.SingleEdge, inward, scale, polygon);
                }
            }
        }
    }

    // The rectangle from distance from to distance to along the edge from a, reach to either side. A
    // single-edge piece carries its polygon's colour and, in the normal, the signed distance of each
    // corner to the edge's line (negative on the inside) with the fill and border flags.
    private void AddRectangle(int index, float depth, Vector2 a, Vector2 along, float from, float to, float reach, Piece piece, float inward, Vector2 scale, PolygonData? polygon)
    {
        var left = new Vector2(-along.Y, along.X) * reach;
        var p0 = (a + along * from - left) * scale;
        var p1 = (a + along * from + left) * scale;
        var p2 = (a + along * to + left) * scale;
        var p3 = (a + along * to - left) * scale;
        var color = polygon?.color ?? default;
        var flags = polygon is null ? Vector2.Zero : new Vector2(polygon.isSolid ? 1f : 0f, polygon.isOutline ? 1f : 0f);
        var outside = new Vector3(inward * reach, flags.X, flags.Y);
        var inside = new Vector3(-inward * reach, flags.X, flags.Y);
        AddTriangle(index, depth, p0, p1, p2, piece, color, outside, inside, inside);
        AddTriangle(index, depth, p0, p2, p3, piece, color, outside, inside, outside);
    }

    private void AddTriangle(int index, float depth, Vector2 a, Vector2 b, Vector2 c, Piece piece, Color color) =>
        AddTriangle(index, depth, a, b, c, piece, color, Vector3.Zero, Vector3.Zero, Vector3.Zero);

    private void AddTriangle(int index, float depth, Vector2 a, Vector2 b, Vector2 c, Piece piece, Color color, Vector3 na, Vector3 nb, Vector3 nc)
    {
        var first = (uint)m_Positions.Count;
        var uv = new Vector2(index, (float)piece);
        Add(a, na);
        Add(b, nb);
        Add(c, nc);
        m_Indices.Add(first);
        m_Indices.Add(first + 1);
        m_Indices.Add(first + 2);

        void Add(Vector2 p, Vector3 normal)
        {
            m_Positions.Add(new Vector3(p, depth));
            m_Uv.Add(uv);
            m_Colors.Add(color);
            m_Normals.Add(normal);
        }
    }

    /// <summary>How the shader works out a piece's pixels (the second texture coordinate).</summary>
    internal enum Piece
    {
        /// <summary>The polygon's plain fill, inside and away from the outline, premultiplied in the colour.</summary>
        Plain = 0,

        /// <summary>From every corner of the polygon, read by the shader with its colour and parameters from the batch's arrays.</summary>
        Exact = 1,

        /// <summary>From the signed distance to one edge's line (normal: that distance, fill flag, border flag; colour: the polygon's).</summary>
        SingleEdge = 2,
    }

    private static bool Same<T>(T[] current, List<T> next)
        where T : IEquatable<T> =>
        current.AsSpan().SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(next));

    private readonly record struct CachedTriangles(int Checksum, byte[] Indices);
}
