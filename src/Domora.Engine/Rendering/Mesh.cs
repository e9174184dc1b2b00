using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;

namespace Domora.Engine.Rendering;

/// <summary>How a sub-mesh's indices form primitives.</summary>
public enum MeshTopology
{
    Triangles,
    Lines,
}

/// <summary>A range of a mesh's index buffer drawn as one unit with one material.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount, MeshTopology Topology = MeshTopology.Triangles);

/// <summary>
/// Vertex positions, normals, texture coordinates and colours, one index buffer cut into sub-meshes,
/// and the bounds of the positions. Front faces wind clockwise seen from outside. Backends upload
/// again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh : EngineObject
{
    private readonly List<SubMesh> _subMeshes = new();
    private Vector3[] _vertices = Array.Empty<Vector3>();

    public string Name { get; set; } = "";

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? throw new ArgumentNullException(nameof(value));
            RecalculateBounds();
            Version++;
        }
    }

    /// <summary>Per-vertex normals, or empty.</summary>
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();

    /// <summary>Per-vertex texture coordinates, or empty.</summary>
    public Vector2[] Uv { get; private set; } = Array.Empty<Vector2>();

    /// <summary>Per-vertex colours, or empty (white).</summary>
    public Color[] Colors { get; private set; } = Array.Empty<Color>();

    public uint[] Indices { get; private set; } = Array.Empty<uint>();

    public IReadOnlyList<SubMesh> SubMeshes => _subMeshes;

    public int SubMeshCount => _subMeshes.Count;

    public Bounds Bounds { get; private set; }

    public int Version
    {
        get;
        private set
        {
            field = value;
            World.MarkCurrentFrameDirty();
        }
    }

    public void SetNormals(Vector3[] normals)
    {
        Normals = CheckLength(normals, nameof(normals));
        World.MarkCurrentFrameDirty();
    }

    public void SetUv(Vector2[] uv)
    {
        Uv = CheckLength(uv, nameof(uv));
        World.MarkCurrentFrameDirty();
    }

    public void SetColors(Color[] colors)
    {
        Colors = CheckLength(colors, nameof(colors));
        World.MarkCurrentFrameDirty();
    }

    /// <summary>Sets the index buffer and its sub-mesh ranges; every index must name a vertex.</summary>
    public void SetIndices(uint[] indices, IReadOnlyList<SubMesh> subMeshes)
    {
        foreach (var index in indices)
        {
            if (index >= _vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), $"mesh '{Name}': index {index} names no vertex ({_vertices.Length} vertices)");
            }
        }

        // By index: a sub-mesh list rewritten every frame is walked without an enumerator.
        for (var i = 0; i < subMeshes.Count; i++)
        {
            var s = subMeshes[i];
            var perPrimitive = s.Topology == MeshTopology.Lines ? 2 : 3;
            if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart + s.IndexCount > indices.Length || s.IndexCount % perPrimitive != 0)
            {
                throw new ArgumentOutOfRangeException(nameof(subMeshes), $"mesh '{Name}': sub-mesh {s} does not fit {indices.Length} indices");
            }
        }

        Indices = indices;
        _subMeshes.Clear();
        _subMeshes.AddRange(subMeshes);
        Version++;
    }

    /// <summary>One sub-mesh holding every index.</summary>
    public void SetTriangles(uint[] indices) => SetIndices(indices, [new SubMesh(0, indices.Length)]);

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    private T[] CheckLength<T>(T[] values, string name)
    {
        if (values.Length != 0 && values.Length != _vertices.Length)
        {
            throw new ArgumentException($"mesh '{Name}': {values.Length} {name} for {_vertices.Length} vertices", name);
        }

        Version++;
        return values;
    }
}
