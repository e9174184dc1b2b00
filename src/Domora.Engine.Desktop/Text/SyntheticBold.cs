namespace Domora.Engine.Desktop.Text;

/// <summary>Bold made from a regular design: coverage smeared sideways, and a little more advance to make room.</summary>
internal static class SyntheticBold
{
    /// <summary>Extra advance of an emboldened glyph at an em size, in the same units.</summary>
    public static float ExtraAdvance(float emSize) => emSize / 24f;

    /// <summary>How many pixels the coverage is widened at a pixel size: one at overlay sizes, more for large text.</summary>
    public static int Dilation(int pixelSize) => Math.Max(1, (int)MathF.Round(pixelSize / 24f));

    /// <summary>
    /// Writes <paramref name="source"/> (width × height) widened by <paramref name="dilation"/> pixels into
    /// <paramref name="target"/>: each target pixel takes the strongest source pixel at or left of it within reach.
    /// </summary>
    public static void Dilate(ReadOnlySpan<byte> source, int width, int height, int dilation, Span<byte> target, int targetStride)
    {
        var outWidth = width + dilation;
        for (var y = 0; y < height; y++)
        {
            var src = source.Slice(y * width, width);
            var dst = target.Slice(y * targetStride, outWidth);
            for (var x = 0; x < outWidth; x++)
            {
                byte max = 0;
                for (var sx = Math.Max(0, x - dilation); sx <= Math.Min(width - 1, x); sx++)
                {
                    max = Math.Max(max, src[sx]);
                }

                dst[x] = max;
            }
        }
    }
}
