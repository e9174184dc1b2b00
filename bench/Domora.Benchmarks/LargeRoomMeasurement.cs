extern alias zanto;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Domora.Engine.Assets;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Newtonsoft.Json.Linq;
using zanto::Zanto.Layout;
using zanto::Zanto.Scene;
using Zanto.Designer;

namespace Domora.Benchmarks;

/// <summary>
/// A measured run of building a house with one room of many corners (10,000, 30,000 and 100,000): the
/// house text read and the scene built, as one host call does. The room is a star whose corners
/// alternate between two radii, so half of them are reflex. Rounds of the three sizes are interleaved;
/// min, median and max per size are printed. A single BenchmarkDotNet operation of the largest room
/// took tens of seconds before room building became near-linear, so this runs a few rounds instead.
/// </summary>
/// <remarks>Run with <c>dotnet run -c Release --project bench/Domora.Benchmarks -- large-room [rounds]</c>.</remarks>
internal static class LargeRoomMeasurement
{
    private static readonly int[] Sizes = [10_000, 30_000, 100_000];

    public static int Run(int rounds)
    {
        using var host = new HeadlessHost(captureLog: false);
        RoomNameFont.Install(host);
        var texts = Sizes.ToDictionary(n => n, HouseText);
        var times = Sizes.ToDictionary(n => n, _ => new List<double>());
        Build(HouseText(100));
        for (var round = 0; round < rounds; round++)
        {
            foreach (var n in Sizes)
            {
                var watch = Stopwatch.StartNew();
                Build(texts[n]);
                times[n].Add(watch.Elapsed.TotalMilliseconds);
            }
        }

        foreach (var n in Sizes)
        {
            var sorted = times[n].Order().ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n,7} corners ({texts[n].Length / 1024} KiB): min {sorted[0]:F1} ms, median {sorted[sorted.Count / 2]:F1} ms, max {sorted[^1]:F1} ms over {rounds} rounds"));
        }

        Addressables.Install(null);
        return 0;
    }

    private static void Build(string text)
    {
        var scene = HouseSceneBuilder.Build(HouseReader.Read(JObject.Parse(text)), EditorConfig.Instance);
        EngineObject.DestroyImmediate(scene.Root);
    }

    /// <summary>One floor, one star-shaped room of <paramref name="corners"/> corners about 20 m across.</summary>
    public static string HouseText(int corners)
    {
        var text = new StringBuilder("{\"id\":\"h\",\"floors\":[{\"id\":\"f\",\"level\":0,\"elevation\":0}],\"rooms\":[{\"id\":\"r\",\"floor\":\"f\",\"corners\":[");
        for (var i = 0; i < corners; i++)
        {
            var angle = 2.0 * Math.PI * i / corners;
            var radius = i % 2 == 0 ? 10.0 : 9.0;
            text.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? "," : "")}[{radius * Math.Cos(angle):F5},{radius * Math.Sin(angle):F5}]");
        }

        return text.Append("]}]}").ToString();
    }
}
