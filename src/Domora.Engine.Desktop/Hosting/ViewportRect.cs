using System.Numerics;

namespace Domora.Engine.Desktop.Hosting;

/// <summary>A rectangle of a window in drawable pixels, from the top-left, y down.</summary>
public readonly record struct ViewportRect(int X, int Y, int Width, int Height)
{
    /// <summary>The whole of a window of that size.</summary>
    public static ViewportRect Whole(int width, int height) => new(0, 0, width, height);

    /// <summary>Whether a window point (pixels from the top-left) lies inside.</summary>
    public bool Contains(Vector2 topLeftPoint) =>
        topLeftPoint.X >= X && topLeftPoint.X < X + Width && topLeftPoint.Y >= Y && topLeftPoint.Y < Y + Height;
}
