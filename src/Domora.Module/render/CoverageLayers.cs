using System.Numerics;
using System.Runtime.InteropServices;
using Domora.Engine.Rendering;

/// <summary>
/// Orders a batch's coverage pieces into layers so that the plain fill can be drawn with a shader that
/// does nothing but output its colour: a software rasteriser runs every step of a shader for every
/// pixel, so a fill drawn with the edge pieces' shader pays for their distances too. Polygons blend in
/// batch order only where they share pixels, so each polygon goes into the layer after the last one
/// holding an earlier polygon whose pieces' box meets its own; within a layer no two polygons meet,
/// and its edge pieces then its plain pieces are each one draw. A polygon's plain triangles fill it
/// without overlapping and come after its other pieces, so they test depth without writing it.
/// </summary>
internal static class CoverageLayers
{
    /// <summary>One polygon's pieces: its edge and exact pieces' indices from <c>EdgeStart</c>, its plain ones from <c>PlainStart</c> to <c>End</c>, and their box.</summary>
    public readonly record struct Pieces(int EdgeStart, int PlainStart, int End, Vector2 Low, Vector2 High)
    {
        public bool Meets(in Pieces other) =>
            Low.X <= other.High.X && other.Low.X <= High.X && Low.Y <= other.High.Y && other.Low.Y <= High.Y;
    }

    /// <summary>
    /// Writes <paramref name="indices"/> reordered by layer into <paramref name="ordered"/>, with one
    /// sub-mesh per layer's edge pieces and per layer's plain pieces, and whether each is plain.
    /// </summary>
    public static void Order(List<Pieces> pieces, List<uint> indices, List<uint> ordered, List<SubMesh> subMeshes, List<bool> plain)
    {
        ordered.Clear();
        subMeshes.Clear();
        plain.Clear();
        ReadOnlySpan<Pieces> polygons = CollectionsMarshal.AsSpan(pieces);
        Span<int> layers = polygons.Length <= 256 ? stackalloc int[polygons.Length] : new int[polygons.Length];
        var layerCount = 0;
        for (var j = 0; j < polygons.Length; j++)
        {
            var layer = 0;
            for (var i = 0; i < j; i++)
            {
                if (layers[i] >= layer && polygons[i].Meets(in polygons[j]))
                {
                    layer = layers[i] + 1;
                }
            }

            layers[j] = layer;
            layerCount = Math.Max(layerCount, layer + 1);
        }

        for (var layer = 0; layer < layerCount; layer++)
        {
            Append(polygons, layers, layer, CollectionsMarshal.AsSpan(indices), ordered, subMeshes, plain, plainPieces: false);
            Append(polygons, layers, layer, CollectionsMarshal.AsSpan(indices), ordered, subMeshes, plain, plainPieces: true);
        }
    }

    private static void Append(ReadOnlySpan<Pieces> polygons, ReadOnlySpan<int> layers, int layer, ReadOnlySpan<uint> indices, List<uint> ordered, List<SubMesh> subMeshes, List<bool> plain, bool plainPieces)
    {
        var start = ordered.Count;
        for (var j = 0; j < polygons.Length; j++)
        {
            if (layers[j] == layer)
            {
                ref readonly var p = ref polygons[j];
                ordered.AddRange(plainPieces ? indices[p.PlainStart..p.End] : indices[p.EdgeStart..p.PlainStart]);
            }
        }

        if (ordered.Count > start)
        {
            subMeshes.Add(new SubMesh(start, ordered.Count - start));
            plain.Add(plainPieces);
        }
    }
}
