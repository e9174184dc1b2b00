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
/// without overlapping and come after its other pieces, so they test depth without writing it. The
/// earlier polygons a polygon may meet are found through a grid over the batch's box, whose cells are
/// about as large as the polygons' boxes on average, so that each polygon looks at few cells and few others.
/// </summary>
internal sealed class CoverageLayers
{
    private const int MaxCellsPerSide = 64;
    private const int MaxCells = 1024;

    // The polygons in each grid cell, as linked lists through the nodes: each cell's first node, and
    // each node's polygon and next node (−1 ends a list). Grown as needed and kept for the next batch.
    private readonly int[] m_CellHead = new int[MaxCells];
    private int[] m_NodePolygon = new int[256];
    private int[] m_NodeNext = new int[256];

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
    public void Order(List<Pieces> pieces, List<uint> indices, List<uint> ordered, List<SubMesh> subMeshes, List<bool> plain)
    {
        ordered.Clear();
        subMeshes.Clear();
        plain.Clear();
        ReadOnlySpan<Pieces> polygons = CollectionsMarshal.AsSpan(pieces);
        Span<int> layers = polygons.Length <= 256 ? stackalloc int[polygons.Length] : new int[polygons.Length];
        var layerCount = AssignLayers(polygons, layers);

        // The polygons by layer, in batch order within each: a counting sort.
        Span<int> layerStart = layerCount <= 256 ? stackalloc int[layerCount + 1] : new int[layerCount + 1];
        Span<int> byLayer = polygons.Length <= 256 ? stackalloc int[polygons.Length] : new int[polygons.Length];
        layerStart.Clear();
        foreach (var layer in layers)
        {
            layerStart[layer + 1]++;
        }

        for (var layer = 0; layer < layerCount; layer++)
        {
            layerStart[layer + 1] += layerStart[layer];
        }

        for (var j = 0; j < polygons.Length; j++)
        {
            byLayer[layerStart[layers[j]]++] = j;
        }

        var from = 0;
        var source = CollectionsMarshal.AsSpan(indices);
        for (var layer = 0; layer < layerCount; layer++)
        {
            var members = byLayer[from..layerStart[layer]];
            from = layerStart[layer];
            Append(polygons, members, source, ordered, subMeshes, plain, plainPieces: false);
            Append(polygons, members, source, ordered, subMeshes, plain, plainPieces: true);
        }
    }

    // Each polygon's layer: the one after the last layer holding an earlier polygon it meets. Returns the number of layers.
    private int AssignLayers(ReadOnlySpan<Pieces> polygons, Span<int> layers)
    {
        var low = new Vector2(float.MaxValue, float.MaxValue);
        var high = new Vector2(-float.MaxValue, -float.MaxValue);
        var sizes = Vector2.Zero;
        foreach (ref readonly var p in polygons)
        {
            low = Vector2.Min(low, p.Low);
            high = Vector2.Max(high, p.High);
            sizes += p.High - p.Low;
        }

        var extent = Vector2.Max(high - low, new Vector2(1e-6f, 1e-6f));
        var meanSize = Vector2.Max(sizes / Math.Max(polygons.Length, 1), extent / MaxCellsPerSide);
        var columns = Math.Clamp((int)MathF.Ceiling(extent.X / meanSize.X), 1, MaxCellsPerSide);
        var rows = Math.Clamp((int)MathF.Ceiling(extent.Y / meanSize.Y), 1, MaxCellsPerSide);
        if (columns * rows > MaxCells)
        {
            var shrink = MathF.Sqrt((float)MaxCells / (columns * rows));
            columns = Math.Max((int)(columns * shrink), 1);
            rows = Math.Max((int)(rows * shrink), 1);
        }

        var cells = new Vector2(columns, rows) / extent;
        var last = new Vector2(columns - 1, rows - 1);
        m_CellHead.AsSpan(0, columns * rows).Fill(-1);
        var nodes = 0;
        var layerCount = 0;
        for (var j = 0; j < polygons.Length; j++)
        {
            ref readonly var polygon = ref polygons[j];
            var first = Vector2.Clamp((polygon.Low - low) * cells, Vector2.Zero, last);
            var end = Vector2.Clamp((polygon.High - low) * cells, Vector2.Zero, last);
            var layer = 0;
            for (var y = (int)first.Y; y <= (int)end.Y; y++)
            {
                for (var x = (int)first.X; x <= (int)end.X; x++)
                {
                    var cell = y * columns + x;
                    for (var node = m_CellHead[cell]; node >= 0; node = m_NodeNext[node])
                    {
                        var i = m_NodePolygon[node];
                        if (layers[i] >= layer && polygons[i].Meets(in polygon))
                        {
                            layer = layers[i] + 1;
                        }
                    }

                    if (nodes == m_NodePolygon.Length)
                    {
                        Array.Resize(ref m_NodePolygon, nodes * 2);
                        Array.Resize(ref m_NodeNext, nodes * 2);
                    }

                    m_NodePolygon[nodes] = j;
                    m_NodeNext[nodes] = m_CellHead[cell];
                    m_CellHead[cell] = nodes++;
                }
            }

            layers[j] = layer;
            layerCount = Math.Max(layerCount, layer + 1);
        }

        return layerCount;
    }

    private static void Append(ReadOnlySpan<Pieces> polygons, ReadOnlySpan<int> members, ReadOnlySpan<uint> indices, List<uint> ordered, List<SubMesh> subMeshes, List<bool> plain, bool plainPieces)
    {
        var start = ordered.Count;
        foreach (var j in members)
        {
            ref readonly var p = ref polygons[j];
            ordered.AddRange(plainPieces ? indices[p.PlainStart..p.End] : indices[p.EdgeStart..p.PlainStart]);
        }

        if (ordered.Count > start)
        {
            subMeshes.Add(new SubMesh(start, ordered.Count - start));
            plain.Add(plainPieces);
        }
    }
}
