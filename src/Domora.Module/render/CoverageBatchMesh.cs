using System.Numerics;
using System.Runtime.InteropServices;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

/// <summary>
/// One camera's coverage mesh for one batch index, with what it was built from: the batch's packed
/// corners, colours and flags and the view's border width, pixel height and aspect ratio. A frame
/// whose batch packs the same values draws the mesh as it is, without building its geometry again.
/// The mesh's arrays are rewritten in place while their lengths stay: a moving camera builds every
/// batch's geometry again each frame, which must not allocate it anew.
/// </summary>
internal sealed class CoverageBatchMesh
{
    private readonly List<float> m_BuiltFrom = new();
    private readonly List<bool> m_PlainSubMeshes = new();

    public Mesh Mesh { get; } = new() { Name = "Polygon Coverage" };

    /// <summary>Whether the mesh has pieces the shader works out from every corner.</summary>
    public bool HasExactPieces { get; private set; }

    /// <summary>Whether each sub-mesh holds plain fill only, drawn by the shader pass that outputs its colour.</summary>
    public IReadOnlyList<bool> PlainSubMeshes => m_PlainSubMeshes;

    /// <summary>Whether the mesh was built from exactly <paramref name="inputs"/>.</summary>
    public bool IsBuiltFrom(List<float> inputs) =>
        CollectionsMarshal.AsSpan(m_BuiltFrom).SequenceEqual(CollectionsMarshal.AsSpan(inputs));

    /// <summary>Puts the geometry into the mesh, touching it only when it differs from what the mesh holds.</summary>
    public void Write(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color> colors, ReadOnlySpan<Vector3> normals, ReadOnlySpan<uint> indices, IReadOnlyList<SubMesh> subMeshes)
    {
        if (positions.SequenceEqual(Mesh.Vertices) && uv.SequenceEqual(Mesh.Uv) && colors.SequenceEqual(Mesh.Colors)
            && normals.SequenceEqual(Mesh.Normals) && indices.SequenceEqual(Mesh.Indices) && SameSubMeshes(subMeshes))
        {
            return;
        }

        // Positions first: the other channels are checked against their count, and setting the
        // indices last marks the mesh changed once everything is in place.
        Mesh.Vertices = CopyInto(Mesh.Vertices, positions);
        Mesh.SetUv(CopyInto(Mesh.Uv, uv));
        Mesh.SetColors(CopyInto(Mesh.Colors, colors));
        Mesh.SetNormals(CopyInto(Mesh.Normals, normals));
        Mesh.SetIndices(CopyInto(Mesh.Indices, indices), subMeshes);
    }

    /// <summary>Notes that the mesh now holds the geometry of <paramref name="inputs"/>.</summary>
    public void Built(List<float> inputs, bool hasExactPieces, IReadOnlyList<bool> plainSubMeshes)
    {
        m_BuiltFrom.Clear();
        m_BuiltFrom.AddRange(inputs);
        HasExactPieces = hasExactPieces;
        m_PlainSubMeshes.Clear();
        m_PlainSubMeshes.AddRange(plainSubMeshes);
    }

    private bool SameSubMeshes(IReadOnlyList<SubMesh> subMeshes)
    {
        var current = Mesh.SubMeshes;
        if (current.Count != subMeshes.Count)
        {
            return false;
        }

        for (var i = 0; i < current.Count; i++)
        {
            if (current[i] != subMeshes[i])
            {
                return false;
            }
        }

        return true;
    }

    // The mesh's own array when it has the length, else a new one.
    private static T[] CopyInto<T>(T[] current, ReadOnlySpan<T> values)
    {
        var array = current.Length == values.Length ? current : new T[values.Length];
        values.CopyTo(array);
        return array;
    }

    /// <summary>The values a batch's coverage geometry depends on, in <paramref name="inputs"/>.</summary>
    public static void Collect(List<float> inputs, ReadOnlySpan<PolygonData> batch, ReadOnlySpan<Vector4> slots, float outlineWidth, float pixel, float aspectRatio)
    {
        inputs.Clear();
        inputs.Add(batch.Length);
        inputs.Add(outlineWidth);
        inputs.Add(pixel);
        inputs.Add(aspectRatio);
        for (var i = 0; i < batch.Length; i++)
        {
            var polygon = batch[i];
            var count = polygon.worldCorners!.Length;
            var c = polygon.color;
            inputs.Add(count);
            inputs.Add(polygon.isOutline ? 1f : 0f);
            inputs.Add(polygon.isSolid ? 1f : 0f);
            inputs.Add(c.R);
            inputs.Add(c.G);
            inputs.Add(c.B);
            inputs.Add(c.A);
            foreach (var slot in slots.Slice(i * DrawRectanglePass.MAX_POLYGON_VERTICES, Math.Min(count, DrawRectanglePass.MAX_POLYGON_VERTICES)))
            {
                inputs.Add(slot.X);
                inputs.Add(slot.Y);
                inputs.Add(slot.W);
            }
        }
    }
}
