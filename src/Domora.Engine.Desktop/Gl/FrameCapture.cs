using StbImageWriteSharp;

namespace Domora.Engine.Desktop.Gl;

/// <summary>Writes pixels read back from GL (RGBA, bottom row first) as a PNG with the top row first.</summary>
public static class FrameCapture
{
    /// <summary>Writes an opaque RGB PNG of <paramref name="rgbaBottomUp"/>; creates the folder when missing.</summary>
    public static void WritePng(string path, int width, int height, byte[] rgbaBottomUp)
    {
        if (rgbaBottomUp.Length != width * height * 4)
        {
            throw new ArgumentException($"{rgbaBottomUp.Length} bytes for a {width}x{height} RGBA image", nameof(rgbaBottomUp));
        }

        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            var from = (height - 1 - y) * width * 4;
            var to = y * width * 3;
            for (var x = 0; x < width; x++)
            {
                rgb[to + x * 3] = rgbaBottomUp[from + x * 4];
                rgb[to + x * 3 + 1] = rgbaBottomUp[from + x * 4 + 1];
                rgb[to + x * 3 + 2] = rgbaBottomUp[from + x * 4 + 2];
            }
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        using var stream = File.Create(path);
        new ImageWriter().WritePng(rgb, width, height, ColorComponents.RedGreenBlue, stream);
    }
}
