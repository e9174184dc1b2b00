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
/// earlier polygons a polygon may meet are found through a grid over the batch's box.
/// </summary>
internal sealed class CoverageLayers
{
    private const int GridSize = 16;

    // The polygons in each grid cell, as linked lists through the nodes: each cell's first node, and
    // each node's polygon and next node (−1 ends a list).
    private readonly int[] m_CellHead = new int[GridSize * GridSize];
    private readonly List<(int Polygon, int Next)> m_Nodes = new();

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
        var layerCount = 0;
        var low = new Vector2(float.MaxValue, float.MaxValue);
        var high = new Vector2(-float.MaxValue, -float.MaxValue);
        foreach (ref readonly var p in polygons)
        {
            low = Vector2.Min(low, p.Low);
            high = Vector2.Max(high, p.High);
        }

        var cells = new Vector2(GridSize, GridSize) / Vector2.Max(high - low, new Vector2(1e-6f, 1e-6f));
        m_CellHead.AsSpan().Fill(-1);
        m_Nodes.Clear();
        for (var j = 0; j < polygons.Length; j++)
        {
            ref readonly var polygon = ref polygons[j];
            var (x0, y0) = Cell(polygon.Low, low, cells);
            var (x1, y1) = Cell(polygon.High, low, cells);
            var layer = 0;
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var cell = y * GridSize + x;
                    for (var node = m_CellHead[cell]; node >= 0; node = m_Nodes[node].Next)
                    {
                        var i = m_Nodes[node].Polygon;
                        if (layers[i] >= layer && polygons[i].Meets(in polygon))
                        {
                            layer = layers[i] + 1;
                        }
                    }

                    m_Nodes.Add((j, m_CellHead[cell]));
                    m_CellHead[cell] = m_Nodes.Count - 1;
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

    private static (int X, int Y) Cell(Vector2 point, Vector2 low, Vector2 cells)
    {
        var c = Vector2.Clamp((point - low) * cells, Vector2.Zero, new Vector2(GridSize - 1, GridSize - 1));
        return ((int)c.X, (int)c.Y);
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
