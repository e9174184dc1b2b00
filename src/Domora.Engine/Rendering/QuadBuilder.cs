using System.Numerics;

namespace Domora.Engine.Rendering;

/// <summary>
/// Collects flat faces into one mesh: quads given by a centre and two half-axes whose cross product
/// is the outward normal, boxes made of six such quads, and single triangles turned to face a normal.
/// </summary>
public sealed class QuadBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<uint> _indices = new();

    public int VertexCount => _vertices.Count;

    public void Add(Vector3 center, Vector3 u, Vector3 v)
    {
        var normal = Vector3.Normalize(Vector3.Cross(u, v));
        var start = (uint)_vertices.Count;
        _vertices.Add(center - u - v);
        _vertices.Add(center + u - v);
        _vertices.Add(center + u + v);
        _vertices.Add(center - u + v);
        _uv.Add(new Vector2(0f, 0f));
        _uv.Add(new Vector2(1f, 0f));
        _uv.Add(new Vector2(1f, 1f));
        _uv.Add(new Vector2(0f, 1f));
        for (var i = 0; i < 4; i++)
        {
            _normals.Add(normal);
        }

        _indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
    }

    /// <summary>
    /// A box around <paramref name="center"/> with half-axes <paramref name="x"/>, <paramref name="y"/>
    /// and <paramref name="z"/>, at right angles with <c>Vector3.Cross(x, y)</c> along z.
    /// </summary>
    public void AddBox(Vector3 center, Vector3 x, Vector3 y, Vector3 z)
    {
        Add(center + x, y, z);
        Add(center - x, z, y);
        Add(center + y, z, x);
        Add(center - y, x, z);
        Add(center + z, x, y);
        Add(center - z, y, x);
    }

    /// <summary>A triangle that faces <paramref name="normal"/>, whichever order its corners come in.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        var start = (uint)_vertices.Count;
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        for (var i = 0; i < 3; i++)
        {
            _normals.Add(normal);
            _uv.Add(Vector2.Zero);
        }

        // Front faces are those whose edge cross product points along the normal.
        var facing = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0f;
        _indices.AddRange(facing ? [start, start + 1, start + 2] : [start, start + 2, start + 1]);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh { Name = name, Vertices = _vertices.ToArray() };
        mesh.SetNormals(_normals.ToArray());
        mesh.SetUv(_uv.ToArray());
        mesh.SetTriangles(_indices.ToArray());
        return mesh;
    }
}
