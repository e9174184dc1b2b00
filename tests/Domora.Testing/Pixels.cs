namespace Domora.Testing;

/// <summary>Reads pixels of an RGBA, bottom-row-first image as read back from GL.</summary>
public static class Pixels
{
    public static (byte R, byte G, byte B, byte A) At(byte[] rgba, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>Whether every channel is within <paramref name="tolerance"/> of the expected 0-to-1 colour.</summary>
    public static bool Near((byte R, byte G, byte B, byte A) actual, float r, float g, float b, int tolerance = 3) =>
        Math.Abs(actual.R - r * 255f) <= tolerance && Math.Abs(actual.G - g * 255f) <= tolerance && Math.Abs(actual.B - b * 255f) <= tolerance;
}
