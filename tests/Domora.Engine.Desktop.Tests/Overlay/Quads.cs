/*
 * Turns recorded overlay geometry back into rectangles that tests can measure. Read takes the
 * vertices in groups of four and scales their texture coordinates back to texels, and Coverage and
 * Bounds then work on the resulting quads.
 */
using System.Numerics;
using Domora.Engine.Desktop.Overlay;
using Domora.Engine.Maths;

namespace Domora.Engine.Desktop.Tests.Overlay;

/// <summary>One quad of an overlay geometry, read back: screen rectangle, atlas texel rectangle, colour.</summary>
internal readonly record struct Quad(Rect Screen, Rect Texels, Vector4 Color, bool IsSolid)
{
    /// <summary>Sum of the atlas coverage under the quad's texels.</summary>
    public long Coverage(CoverageAtlas atlas)
    {
        long sum = 0;
        // The end row and column are excluded, so a solid quad, whose texel rectangle has no area,
        // sums to 0.
        for (var y = (int)Texels.Y; y < (int)Texels.YMax; y++)
        {
            for (var x = (int)Texels.X; x < (int)Texels.XMax; x++)
            {
                sum += atlas.Pixels[y * atlas.Width + x];
            }
        }

        return sum;
    }
}

internal static class Quads
{
    /// <summary>Splits a geometry into its quads, checking that it is made of quads only.</summary>
    public static List<Quad> Read(OverlayGeometry geometry)
    {
        Assert.Equal(0, geometry.Vertices.Count % 4);
        Assert.Equal(geometry.Vertices.Count / 4 * 6, geometry.Indices.Count);
        var size = new Vector2(geometry.Atlas.Width, geometry.Atlas.Height);
        var quads = new List<Quad>();
        for (var i = 0; i < geometry.Vertices.Count; i += 4)
        {
            var min = geometry.Vertices[i];
            // Vertices 0 and 2 of a quad are opposite corners, so these two are enough to rebuild
            // its rectangle.
            var max = geometry.Vertices[i + 2];
            var uvMin = min.Uv * size;
            var uvMax = max.Uv * size;
            // A solid quad samples a single point of the atlas. That texel must have full
            // coverage, or the fill would come out fainter than its colour.
            var solid = uvMin == uvMax;
            if (solid)
            {
                Assert.Equal(255, geometry.Atlas.Pixels[(int)uvMin.Y * geometry.Atlas.Width + (int)uvMin.X]);
            }

            quads.Add(new Quad(
                new Rect(min.Position.X, min.Position.Y, max.Position.X - min.Position.X, max.Position.Y - min.Position.Y),
                new Rect(MathF.Round(uvMin.X), MathF.Round(uvMin.Y), MathF.Round(uvMax.X - uvMin.X), MathF.Round(uvMax.Y - uvMin.Y)),
                min.Color,
                solid));
        }

        return quads;
    }

    /// <summary>The smallest rectangle around the given quads.</summary>
    public static Rect Bounds(IEnumerable<Quad> quads)
    {
        // The inverted extremes let the first quad replace them. An empty sequence leaves them in
        // place and gives a meaningless rectangle, so pass at least one quad.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var q in quads)
        {
            x0 = MathF.Min(x0, q.Screen.X);
            y0 = MathF.Min(y0, q.Screen.Y);
            x1 = MathF.Max(x1, q.Screen.XMax);
            y1 = MathF.Max(y1, q.Screen.YMax);
        }

        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
