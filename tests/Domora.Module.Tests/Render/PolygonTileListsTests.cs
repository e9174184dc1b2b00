using System.Numerics;
using Domora.Engine.Hosting;
using Domora.Engine.Rendering;

namespace Domora.Module.Tests.Render;

/// <summary>
/// Tile lists on a 128 × 64 view: 8 × 4 tiles of 0.125 × 0.25 viewport units, a reach of (0.01, 0.02).
/// </summary>
public sealed class PolygonTileListsTests : IDisposable
{
    private static readonly Vector2 Grow = new(0.01f, 0.02f);

    // (0.1, 0.2) to (0.6, 0.8): its left edge runs through tile column 0, its right one through column 4,
    // its bottom through row 0 and its top through row 3. Edge j runs from corner j to corner j + 1.
    private static readonly Vector2[] Square = [new(0.1f, 0.2f), new(0.6f, 0.2f), new(0.6f, 0.8f), new(0.1f, 0.8f)];

    private readonly HeadlessFrameRunner _host = new(captureLog: false);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(2, 1, 0, true)] // covered whole: no edges, inside
    [InlineData(3, 2, 0, true)]
    [InlineData(0, 1, 0b1000, true)] // the left edge; the right one, across the whole row to the right, turns it inside
    [InlineData(4, 1, 0b0010, false)] // the right edge only
    [InlineData(2, 0, 0b0011, false)] // the bottom edge, and the right edge, which crosses only part of the row
    [InlineData(0, 3, 0b1110, false)] // top-left corner: top and left edges, and the right one, which crosses only part of the row
    public void ASolidSquareListsItsTilesWithTheEdgesTheyNeed(int x, int y, int mask, bool fromInside)
    {
        var lists = Build((0, Square, 4, true, true));

        var entries = Entries(lists, x, y);
        Assert.Equal([(0, fromInside, mask)], entries);
    }

    [Fact]
    public void TilesTheSquareNeitherCoversNorNearsAreNotListed()
    {
        var lists = Build((0, Square, 4, true, true));

        for (var x = 5; x < 8; x++)
        {
            for (var y = 0; y < 4; y++)
            {
                Assert.Empty(Entries(lists, x, y));
            }
        }

        Assert.Equal(5 * 4, lists.Lists.EntryCount);
    }

    [Theory]
    [InlineData(true, false, 14)] // a border only: the edge tiles, not the covered ones
    [InlineData(false, false, 0)] // draws nothing: not listed at all
    public void APolygonWithoutFillIsListedOnlyWhereItDraws(bool isOutline, bool isSolid, int expected)
    {
        var lists = Build((0, Square, 4, isOutline, isSolid));

        Assert.Equal(expected, lists.Lists.EntryCount);
        Assert.Empty(Entries(lists, 2, 1));
    }

    [Fact]
    public void EntriesOfATileKeepTheBatchOrder()
    {
        var lists = Build((3, Square, 4, false, true), (7, Square, 4, false, true), (9, Square, 4, false, true));

        Assert.Equal([3, 7, 9], Entries(lists, 2, 1).Select(e => e.Index));
        Assert.Equal([3, 7, 9], Entries(lists, 0, 0).Select(e => e.Index));
    }

    [Fact]
    public void CornersBehindTheCameraAreSkippedByTheLinksAndTheMasks()
    {
        // Slot 1 is behind the camera, so the outline runs 0 → 2 → 3 → 0: a triangle.
        var slots = new Vector4[16];
        Array.Fill(slots, new Vector4(0f, 0f, 0f, -1f));
        slots[0] = new Vector4(0.1f, 0.2f, 0f, 1f);
        slots[2] = new Vector4(0.6f, 0.8f, 0f, 1f);
        slots[3] = new Vector4(0.1f, 0.8f, 0f, 1f);
        var lists = new PolygonTileLists();
        lists.Begin(128, 64, Grow);
        lists.Add(5, slots, 4, new Vector4(0.1f, 0.2f, 0.6f, 0.8f), false, true);

        Assert.Equal(new Vector4(2 | (3 << 8), 0f, 0f, 0f), lists.CornerLinks[5]);

        // Tile (4, 3) holds the corner at (0.6, 0.8): the diagonal from slot 0 and the top edge from slot 2.
        Assert.Equal([(5, false, 0b0101)], Entries(Written(lists), 4, 3));

        // Below the diagonal nothing is covered.
        Assert.Empty(Entries(Written(lists), 3, 0));
    }

    [Fact]
    public void APolygonOffTheViewIsNotListedAndASmallTextureIsRefused()
    {
        var lists = new PolygonTileLists();
        lists.Begin(128, 64, Grow);
        var far = Square.Select(c => c + new Vector2(2f, 0f)).ToArray();
        lists.Add(0, Slots(far), 4, Box(far), true, true);
        Assert.Equal(0, lists.EntryCount);

        lists.Add(1, Slots(Square), 4, Box(Square), true, true);
        Assert.Equal(1, lists.RowsNeeded);
        Assert.False(lists.TryWrite(new Texture2D(PolygonTileLists.TextureWidth / 2, 1)));
        Assert.True(lists.TryWrite(new Texture2D(PolygonTileLists.TextureWidth, 1)));
    }

    private static (PolygonTileLists Lists, Texture2D Texture) Build(params (int Index, Vector2[] Corners, int Count, bool IsOutline, bool IsSolid)[] polygons)
    {
        var lists = new PolygonTileLists();
        lists.Begin(128, 64, Grow);
        foreach (var p in polygons)
        {
            lists.Add(p.Index, Slots(p.Corners), p.Count, Box(p.Corners), p.IsOutline, p.IsSolid);
        }

        return Written(lists);
    }

    private static (PolygonTileLists Lists, Texture2D Texture) Written(PolygonTileLists lists)
    {
        var texture = new Texture2D(PolygonTileLists.TextureWidth, lists.RowsNeeded);
        Assert.True(lists.TryWrite(texture));
        return (lists, texture);
    }

    // Reads tile (x, y)'s entries back from the texture the lists were written into.
    private static List<(int Index, bool FromInside, int Mask)> Entries((PolygonTileLists Lists, Texture2D Texture) written, int x, int y)
    {
        var pixels = written.Texture.Pixels;
        var header = (y * written.Lists.Columns + x) * 4;
        var first = pixels[header] | (pixels[header + 1] << 8) | (pixels[header + 2] << 16);
        var entries = new List<(int, bool, int)>();
        for (var k = 0; k < pixels[header + 3]; k++)
        {
            var at = (first + k) * 4;
            entries.Add((pixels[at], pixels[at + 1] != 0, pixels[at + 2] | (pixels[at + 3] << 8)));
        }

        return entries;
    }

    private static Vector4[] Slots(Vector2[] corners)
    {
        var slots = new Vector4[16];
        Array.Fill(slots, new Vector4(0f, 0f, 0f, -1f));
        for (var j = 0; j < corners.Length; j++)
        {
            slots[j] = new Vector4(corners[j], 0f, 1f);
        }

        return slots;
    }

    private static Vector4 Box(Vector2[] corners) =>
        new(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
}
