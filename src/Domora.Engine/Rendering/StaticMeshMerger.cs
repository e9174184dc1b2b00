using System.Numerics;
using Domora.Engine.Maths;

namespace Domora.Engine.Rendering;

/// <summary>Where one added part's vertices sit in a merged mesh, so its colour can be rewritten in place.</summary>
public readonly record struct MergedPart(int Source, int VertexStart, int VertexCount);

/// <summary>One mesh of a merge: everything added with <see cref="Material"/> in one topology.</summary>
public sealed record MergedMesh(Material Material, Mesh Mesh, IReadOnlyList<MergedPart> Parts)
{
    /// <summary>Gives every vertex of the part added as <paramref name="source"/> the colour <paramref name="colour"/>; false when the mesh has no such part.</summary>
    public bool SetPartColour(int source, Color colour)
    {
        var found = false;
        var colours = Mesh.Colors;
        foreach (var part in Parts)
        {
            if (part.Source == source)
            {
                Array.Fill(colours, colour, part.VertexStart, part.VertexCount);
                found = true;
            }
        }

        if (found)
        {
            Mesh.SetColors(colours);
        }

        return found;
    }
}

/// <summary>
/// Combines meshes placed by matrices into one mesh per material and topology, so that geometry which
/// does not move on its own (walls, floors) costs one draw per material instead of one per object.
/// Each part's vertex colour is its mesh's own (white where it has none) times the colour it is added
/// with, so parts that differed only by a material's colour can share a white material.
/// </summary>
/// <example><code>
/// var merger = new StaticMeshMerger();
/// merger.Add(wallMesh, Matrix4x4.Identity, white, wallColour);
/// merger.Add(slabMesh, slabPlacement, white, slabColour);
/// foreach (var merged in merger.Build("Floor 1")) { /* one renderer per merged.Mesh */ }
/// </code></example>
public sealed class StaticMeshMerger
{
    private readonly List<Entry> _entries = new();

    /// <summary>How many parts were added.</summary>
    public int Count => _entries.Count;

    /// <summary>Adds every sub-mesh of <paramref name="mesh"/> moved by <paramref name="placement"/>; returns the part's index.</summary>
    public int Add(Mesh mesh, Matrix4x4 placement, Material material, Color? colour = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        _entries.Add(new Entry(mesh, placement, material, colour ?? Color.White));
        return _entries.Count - 1;
    }

    public void Clear() => _entries.Clear();

    /// <summary>One new mesh per material and topology, in the order each was first added.</summary>
    public List<MergedMesh> Build(string name)
    {
        var groups = new List<(Material Material, MeshTopology Topology, List<(int Source, SubMesh Sub)> Parts)>();
        for (var i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            foreach (var sub in entry.Mesh.SubMeshes)
            {
                var group = groups.FindIndex(g => ReferenceEquals(g.Material, entry.Material) && g.Topology == sub.Topology);
                if (group < 0)
                {
                    groups.Add((entry.Material, sub.Topology, new List<(int, SubMesh)>()));
                    group = groups.Count - 1;
                }

                groups[group].Parts.Add((i, sub));
            }
        }

        var merged = new List<MergedMesh>(groups.Count);
        foreach (var (material, topology, parts) in groups)
        {
            merged.Add(Combine($"{name}:{material.Name}", material, topology, parts));
        }

        return merged;
    }

    private MergedMesh Combine(string name, Material material, MeshTopology topology, List<(int Source, SubMesh Sub)> parts)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var colours = new List<Color>();
        var indices = new List<uint>();
        var placed = new List<MergedPart>(parts.Count);
        var withUv = parts.Any(p => _entries[p.Source].Mesh.Uv.Length > 0);
        foreach (var (source, sub) in parts)
        {
            var entry = _entries[source];
            var mesh = entry.Mesh;
            var start = vertices.Count;

            // Only the vertices the sub-mesh uses, renumbered, so a mesh of several sub-meshes is not copied whole into each group.
            var renumbered = new Dictionary<uint, uint>();
            var normalMatrix = Matrix4x4.Invert(entry.Placement, out var inverse) ? Matrix4x4.Transpose(inverse) : entry.Placement;
            uint Vertex(uint index)
            {
                if (renumbered.TryGetValue(index, out var at))
                {
                    return at;
                }

                at = (uint)vertices.Count;
                renumbered.Add(index, at);
                vertices.Add(Vector3.Transform(mesh.Vertices[index], entry.Placement));
                normals.Add(mesh.Normals.Length > 0 ? SafeNormalize(Vector3.TransformNormal(mesh.Normals[index], normalMatrix)) : Vector3.UnitY);
                if (withUv)
                {
                    uv.Add(mesh.Uv.Length > 0 ? mesh.Uv[index] : Vector2.Zero);
                }

                colours.Add(mesh.Colors.Length > 0 ? mesh.Colors[index] * entry.Colour : entry.Colour);
                return at;
            }

            // A mirroring placement turns faces inside out: swapping two corners keeps them facing out.
            var mirrored = topology == MeshTopology.Triangles && entry.Placement.GetDeterminant() < 0f;
            var per = topology == MeshTopology.Lines ? 2 : 3;
            for (var i = sub.IndexStart; i < sub.IndexStart + sub.IndexCount; i += per)
            {
                var a = Vertex(mesh.Indices[i]);
                var b = Vertex(mesh.Indices[i + 1]);
                if (per == 2)
                {
                    indices.Add(a);
                    indices.Add(b);
                    continue;
                }

                var c = Vertex(mesh.Indices[i + 2]);
                indices.Add(a);
                indices.Add(mirrored ? c : b);
                indices.Add(mirrored ? b : c);
            }

            placed.Add(new MergedPart(source, start, vertices.Count - start));
        }

        var result = new Mesh { Name = name, Vertices = vertices.ToArray() };
        result.SetNormals(normals.ToArray());
        if (withUv)
        {
            result.SetUv(uv.ToArray());
        }

        result.SetColors(colours.ToArray());
        result.SetIndices(indices.ToArray(), [new SubMesh(0, indices.Count, topology)]);
        return new MergedMesh(material, result, placed);
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : v;

    private readonly record struct Entry(Mesh Mesh, Matrix4x4 Placement, Material Material, Color Colour);
}
