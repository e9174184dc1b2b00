/*
 * Checks the grid of bit masks that records which polygons touch which screen tile. Add marks a
 * polygon's viewport box, widened by a margin, and Pack turns the marks into the Masks vectors, so
 * the tests call Pack before reading them.
 */
using System.Numerics;

namespace Domora.Module.Tests.Render;

public sealed class PolygonTilesTests
{
    [Theory]
    [InlineData(0, 0.20f, 0.25f, 0.24f, 0.30f, 3, 3, 2, 2)]
    [InlineData(17, 0.20f, 0.25f, 0.40f, 0.30f, 3, 6, 2, 2)]
    [InlineData(127, -5f, -5f, 9f, 0.05f, 0, 15, 0, 0)]
    public void A_polygon_is_marked_in_every_tile_its_box_touches_and_no_other(int index, float lowU, float lowV, float highU, float highV, int x0, int x1, int y0, int y1)
    {
        var tiles = new PolygonTiles();
        tiles.Add(index, new Vector4(lowU, lowV, highU, highV), Vector2.Zero);
        tiles.Pack();

        for (var y = 0; y < PolygonTiles.Rows; y++)
        {
            for (var x = 0; x < PolygonTiles.Columns; x++)
            {
                // A component holds 16 polygon bits, small enough for a float to store exactly.
                // Index 17 is bit 1 of component 1, value 2; index 127 is bit 15 of the second
                // vector's last component.
                var tile = (y * PolygonTiles.Columns + x) * PolygonTiles.VectorsPerTile;
                var word = index / 16;
                var value = tiles.Masks[tile + word / 4][word % 4];
                var expected = x >= x0 && x <= x1 && y >= y0 && y <= y1 ? 1 << (index % 16) : 0;
                Assert.Equal(expected, (int)value);
            }
        }
    }

    [Fact]
    public void The_grow_margin_reaches_neighbouring_tiles_and_clear_forgets_everything()
    {
        var tiles = new PolygonTiles();
        tiles.Add(5, new Vector4(0.5f, 0.5f, 0.5f, 0.5f), new Vector2(0.07f, 0f));
        tiles.Pack();
        // On 16 columns, 0.5 ± 0.07 spans 6.88 to 9.12, hence columns 6 to 9; v = 0.5 falls in row
        // 4 of 8. Bit 5 is 32.
        var row = 4 * PolygonTiles.Columns;
        Assert.Equal(32f, tiles.Masks[(row + 6) * 2].X);
        Assert.Equal(32f, tiles.Masks[(row + 9) * 2].X);
        Assert.Equal(0f, tiles.Masks[(row + 10) * 2].X);

        tiles.Clear();
        tiles.Pack();
        Assert.All(tiles.Masks, m => Assert.Equal(Vector4.Zero, m));
    }
}
