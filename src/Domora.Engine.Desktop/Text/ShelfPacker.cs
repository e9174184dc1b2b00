namespace Domora.Engine.Desktop.Text;

/// <summary>
/// Places rectangles on horizontal shelves of a fixed-width sheet whose height is open: a rectangle
/// goes on the first shelf tall enough (but not much taller) with room left, else on a new shelf below.
/// </summary>
internal sealed class ShelfPacker(int width)
{
    private readonly List<Shelf> _shelves = new();

    /// <summary>The height that every shelf opened so far needs.</summary>
    public int UsedHeight { get; private set; }

    public (int X, int Y) Pack(int w, int h)
    {
        if (w > width)
        {
            throw new ArgumentOutOfRangeException(nameof(w), w, $"wider than the {width}-pixel sheet");
        }

        foreach (var shelf in _shelves)
        {
            // A shelf much taller than the rectangle would waste the space above it.
            if (shelf.Height >= h && shelf.Height <= h + h / 4 + 2 && shelf.X + w <= width)
            {
                var x = shelf.X;
                shelf.X += w;
                return (x, shelf.Y);
            }
        }

        var opened = new Shelf { Y = UsedHeight, Height = h, X = w };
        _shelves.Add(opened);
        UsedHeight += h;
        return (0, opened.Y);
    }

    private sealed class Shelf
    {
        public int Y;
        public int Height;
        public int X;
    }
}
