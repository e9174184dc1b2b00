using Zanto.Layout;

namespace Zanto.Geometry;

/// <summary>One solid block of a wall, in wall terms: from <see cref="From"/> to <see cref="To"/> metres along it, <see cref="Bottom"/> to <see cref="Top"/> above its floor.</summary>
public readonly record struct WallPiece(float From, float To, float Bottom, float Top);

/// <summary>Cuts a wall into solid blocks around its doors and windows.</summary>
public static class WallPieces
{
    /// <summary>
    /// The blocks of a wall <paramref name="length"/> long and <paramref name="height"/> high: full-height
    /// blocks between openings, and under and over each opening the parts its hole leaves.
    /// Overlapping openings share their hole.
    /// </summary>
    public static List<WallPiece> Cut(float length, float height, IEnumerable<(float From, float To, float Bottom, float Top)> holes)
    {
        var pieces = new List<WallPiece>();
        var cursor = 0f;
        foreach (var (from, to, bottom, top) in holes.OrderBy(h => h.From))
        {
            var start = Math.Clamp(from, cursor, length);
            var end = Math.Clamp(to, start, length);
            if (start > cursor)
            {
                pieces.Add(new WallPiece(cursor, start, 0f, height));
            }

            if (end > start)
            {
                var low = Math.Clamp(bottom, 0f, height);
                var high = Math.Clamp(top, low, height);
                if (low > 0f)
                {
                    pieces.Add(new WallPiece(start, end, 0f, low));
                }

                if (high < height)
                {
                    pieces.Add(new WallPiece(start, end, high, height));
                }
            }

            cursor = Math.Max(cursor, end);
        }

        if (cursor < length)
        {
            pieces.Add(new WallPiece(cursor, length, 0f, height));
        }

        return pieces;
    }
}
