using System.Numerics;

namespace Zanto.Rendering;

/// <summary>
/// Which polygons of a batch touch each coarse tile of the view, so that the batch shader tests a
/// pixel against those polygons only instead of all 128. The view is cut into
/// <see cref="Columns"/> × <see cref="Rows"/> tiles; each tile holds 128 bits, one per batch
/// polygon, as eight 16-bit whole numbers in two four-float vectors (floats hold them exactly).
/// </summary>
internal sealed class PolygonTiles
{
    public const int Columns = 16;
    public const int Rows = 9;
    public const int VectorsPerTile = 2;
    private const int BitsPerWord = 16;
    private const int WordsPerTile = VectorsPerTile * 4;

    private readonly int[] m_Words = new int[Columns * Rows * WordsPerTile];

    /// <summary>The packed masks, "_BatchTiles": tile (row × columns + column) at vectors 2t and 2t + 1.</summary>
    public Vector4[] Masks { get; } = new Vector4[Columns * Rows * VectorsPerTile];

    /// <summary>Forgets every polygon.</summary>
    public void Clear() => Array.Clear(m_Words);

    /// <summary>Marks polygon <paramref name="index"/> in the tiles its viewport box, grown by <paramref name="grow"/>, touches.</summary>
    public void Add(int index, Vector4 viewportBox, Vector2 grow)
    {
        var x0 = Tile(viewportBox.X - grow.X, Columns);
        var x1 = Tile(viewportBox.Z + grow.X, Columns);
        var y0 = Tile(viewportBox.Y - grow.Y, Rows);
        var y1 = Tile(viewportBox.W + grow.Y, Rows);
        var word = index / BitsPerWord;
        var bit = 1 << (index % BitsPerWord);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                m_Words[(y * Columns + x) * WordsPerTile + word] |= bit;
            }
        }
    }

    /// <summary>Writes the marks into <see cref="Masks"/>.</summary>
    public void Pack()
    {
        for (var v = 0; v < Masks.Length; v++)
        {
            var w = v * 4;
            Masks[v] = new Vector4(m_Words[w], m_Words[w + 1], m_Words[w + 2], m_Words[w + 3]);
        }
    }

    private static int Tile(float coordinate, int count) => (int)Math.Clamp(MathF.Floor(coordinate * count), 0f, count - 1);
}
