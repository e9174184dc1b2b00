using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

/// <summary>
/// The geometry of one batch's coverage pass, in viewport units (0 to 1 across the camera's pixels):
/// for each polygon in batch order, a strip along every edge as wide as its border and anti-aliased
/// rim reach, which the shader works out exactly from the polygon's corners, then its inside as
/// triangles filled with its plain colour. Each polygon lies at its own depth, nearer than the one
/// before; with a strict depth test a pixel takes only the first of a polygon's pieces that covers it,
/// so a pixel near an edge gets the exact value and one inside gets the plain fill, once.
/// Vertex: position (u, v, depth); texture coordinates (polygon index, 1 for the exact pieces);
/// colour: the plain fill, premultiplied.
/// A polygon that crosses itself has no plain fill: the fan of triangles from its first corner covers
/// every point of odd winding, which the shader then decides exactly.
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
        var edges = n == 2 ? 1 : n;
        for (var k = 0; k < edges; k++)
        {
            AddStrip(index, depth, corners[k], corners[(k + 1) % n], reach, aspectRatio);
        }

        if (!polygon.isSolid || n < 3)
        {
            return;
        }

        var triangles = PlainTriangles(polygon, corners, frontMask);
        if (triangles.IsEmpty && !PolygonTriangulation.IsSimple(corners))
        {
            for (var k = 1; k + 1 < n; k++)
            {
                AddTriangle(index, depth, corners[0], corners[k], corners[k + 1], exact: true, default);
            }

            return;
        }

        var c = polygon.color;
        var fill = c.A;
        var premultiplied = new Color(c.R * fill, c.G * fill, c.B * fill, fill);
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            AddTriangle(index, depth, corners[triangles[t]], corners[triangles[t + 1]], corners[triangles[t + 2]], exact: false, premultiplied);
        }
    }

    /// <summary>Puts the batch's geometry into <paramref name="mesh"/>, touching it only when it changed.</summary>
    public void WriteTo(Mesh mesh)
    {
        if (Same(mesh.Vertices, m_Positions) && Same(mesh.Uv, m_Uv) && Same(mesh.Colors, m_Colors) && Same(mesh.Indices, m_Indices))
        {
            return;
        }

        mesh.Vertices = m_Positions.ToArray();
        mesh.SetUv(m_Uv.ToArray());
        mesh.SetColors(m_Colors.ToArray());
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

    // The rectangle around edge ab, grown by the reach on every side, measured with u scaled by the
    // aspect ratio as the shader measures distances: it holds every pixel within the reach of the edge.
    private void AddStrip(int index, float depth, Vector2 a, Vector2 b, float reach, float aspectRatio)
    {
        var qa = new Vector2(a.X * aspectRatio, a.Y);
        var qb = new Vector2(b.X * aspectRatio, b.Y);
        var along = qb - qa;
        var length = along.Length();
        var t = length > 1e-9f ? along / length * reach : new Vector2(reach, 0f);
        var n = new Vector2(-t.Y, t.X);
        var scale = new Vector2(1f / aspectRatio, 1f);
        var p0 = (qa - t - n) * scale;
        var p1 = (qa - t + n) * scale;
        var p2 = (qb + t + n) * scale;
        var p3 = (qb + t - n) * scale;
        AddTriangle(index, depth, p0, p1, p2, exact: true, default);
        AddTriangle(index, depth, p0, p2, p3, exact: true, default);
    }

    private void AddTriangle(int index, float depth, Vector2 a, Vector2 b, Vector2 c, bool exact, Color premultiplied)
    {
        var first = (uint)m_Positions.Count;
        var uv = new Vector2(index, exact ? 1f : 0f);
        foreach (var p in (ReadOnlySpan<Vector2>)[a, b, c])
        {
            m_Positions.Add(new Vector3(p, depth));
            m_Uv.Add(uv);
            m_Colors.Add(premultiplied);
        }

        m_Indices.Add(first);
        m_Indices.Add(first + 1);
        m_Indices.Add(first + 2);
    }

    private static bool Same<T>(T[] current, List<T> next)
        where T : IEquatable<T> =>
        current.AsSpan().SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(next));

    private readonly record struct CachedTriangles(int Checksum, byte[] Indices);
}
