using System.Numerics;
using Domora.Engine.Rendering;

namespace Zanto.Geometry;

/// <summary>Collects flat-shaded boxes and horizontal polygons into one mesh.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<uint> _indices = new();

    public int VertexCount => _vertices.Count;

    /// <summary>
    /// A box around <paramref name="center"/> with half-axes <paramref name="x"/>, <paramref name="y"/>
    /// and <paramref name="z"/>, which must be at right angles with <c>Vector3.Cross(x, y)</c> along z.
    /// </summary>
    public void AddBox(Vector3 center, Vector3 x, Vector3 y, Vector3 z)
    {
        AddQuad(center + x, y, z);
        AddQuad(center - x, z, y);
        AddQuad(center + y, z, x);
        AddQuad(center - y, x, z);
        AddQuad(center + z, x, y);
        AddQuad(center - z, y, x);
    }

    /// <summary>A horizontal polygon at height <paramref name="y"/> facing up, corners (x, z) in either winding.</summary>
    public void AddPolygon(IReadOnlyList<Vector2> corners, float y)
    {
        var start = (uint)_vertices.Count;
        foreach (var c in corners)
        {
            _vertices.Add(new Vector3(c.X, y, c.Y));
            _normals.Add(Vector3.UnitY);
        }

        foreach (var (a, b, c) in PolygonTriangulator.Triangulate(corners))
        {
                // Front faces are those whose edge cross product points along the normal, as in the engine's meshes.
            var clockwise = Cross(corners[a], corners[b], corners[c]) < 0f;
            _indices.Add(start + (uint)a);
            _indices.Add(start + (uint)(clockwise ? b : c));
            _indices.Add(start + (uint)(clockwise ? c : b));
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh { Name = name, Vertices = _vertices.ToArray() };
        mesh.SetNormals(_normals.ToArray());
        mesh.SetTriangles(_indices.ToArray());
        return mesh;
    }

    private void AddQuad(Vector3 center, Vector3 u, Vector3 v)
    {
        var normal = Vector3.Normalize(Vector3.Cross(u, v));
        var start = (uint)_vertices.Count;
        _vertices.Add(center - u - v);
        _vertices.Add(center + u - v);
        _vertices.Add(center + u + v);
        _vertices.Add(center - u + v);
        for (var i = 0; i < 4; i++)
        {
            _normals.Add(normal);
        }

        _indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
}
