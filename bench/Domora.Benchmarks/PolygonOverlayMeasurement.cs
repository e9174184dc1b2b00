using System.Diagnostics;
using System.Globalization;

namespace Domora.Benchmarks;

/// <summary>
/// A measured run of <see cref="PolygonOverlayGlBenchmarks"/>: frames of the polygon overlay and of the
/// 128 quads alternate, each timed to its glFinish, so both see the same load of a shared machine.
/// Prints min, median and max of each and of the ratio of each overlay frame to the quads frame before it.
/// </summary>
/// <remarks>
/// Run with <c>dotnet run -c Release --project bench/Domora.Benchmarks -- polygon-overlay [rounds] [share]</c>;
/// a share below 1 gathers the squares, shrunk alike, into that share of the view about its centre.
/// </remarks>
internal static class PolygonOverlayMeasurement
{
    public static int Run(int rounds, float share)
    {
        var frames = new PolygonOverlayGlBenchmarks { Share = share };
        frames.Setup();
        try
        {
            var quads = new List<double>();
            var overlay = new List<double>();
            var ratios = new List<double>();
            for (var round = 0; round < rounds; round++)
            {
                var watch = Stopwatch.StartNew();
                frames.Quads();
                var q = watch.Elapsed.TotalMilliseconds;
                watch.Restart();
                frames.PolygonOverlay();
                var p = watch.Elapsed.TotalMilliseconds;
                quads.Add(q);
                overlay.Add(p);
                ratios.Add(p / q);
            }

            Print("128 quads", quads, "ms");
            Print("polygon overlay", overlay, "ms");
            Print("overlay ÷ quads", ratios, "×");
        }
        finally
        {
            frames.Cleanup();
        }

        return 0;
    }

    private static void Print(string what, List<double> values, string unit)
    {
        var sorted = values.Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-16} min {sorted[0]:F2} {unit}, median {sorted[sorted.Count / 2]:F2} {unit}, max {sorted[^1]:F2} {unit} over {values.Count} rounds"));
    }
}
