using System.Runtime.InteropServices;
using Domora.Engine.Rendering;

/// <summary>
/// One camera's coverage mesh for one batch index, with what it was built from: the batch's packed
/// corners, colours and flags and the view's border width, pixel height and aspect ratio. A frame
/// whose batch packs the same values draws the mesh as it is, without building its geometry again.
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

    /// <summary>Notes that the mesh now holds the geometry of <paramref name="inputs"/>.</summary>
    public void Built(List<float> inputs, bool hasExactPieces, IReadOnlyList<bool> plainSubMeshes)
    {
        m_BuiltFrom.Clear();
        m_BuiltFrom.AddRange(inputs);
        HasExactPieces = hasExactPieces;
        m_PlainSubMeshes.Clear();
        m_PlainSubMeshes.AddRange(plainSubMeshes);
    }

    /// <summary>The values a batch's coverage geometry depends on, in <paramref name="inputs"/>.</summary>
    public static void Collect(List<float> inputs, ReadOnlySpan<PolygonData> batch, ReadOnlySpan<System.Numerics.Vector4> slots, float outlineWidth, float pixel, float aspectRatio)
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
