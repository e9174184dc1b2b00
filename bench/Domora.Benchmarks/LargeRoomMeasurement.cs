extern alias zanto;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Domora.Engine.Assets;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using zanto::Zanto.Layout;
using zanto::Zanto.Scene;
using Zanto.Designer;

namespace Domora.Benchmarks;

/// <summary>
/// A measured run of building the scene of a house with one room of many corners (10,000, 30,000 and
/// 100,000), as a host call does once the house is read. The house is made in code: the house format
/// admits 10,000 corners a room, and this measures how room building grows beyond that. The room is a
/// star whose corners alternate between two radii, so half of them are reflex, or a circle, whose
/// corners rounded to floats turn about half of them reflex by a hair. Rounds of all sizes and shapes
/// are interleaved; min, median and max of each are printed. A single BenchmarkDotNet operation
/// of the largest room took seconds before room building became near-linear, so this runs rounds instead.
/// </summary>
/// <remarks>Run with <c>dotnet run -c Release --project bench/Domora.Benchmarks -- large-room [rounds]</c>.</remarks>
internal static class LargeRoomMeasurement
{
    private static readonly int[] Sizes = [10_000, 30_000, 100_000];

    public static int Run(int rounds)
    {
        using var host = new HeadlessFrameRunner(captureLog: false);
        RoomNameFont.Install(host);
        var cases = Sizes.SelectMany(n => new[] { (Shape: "star", Corners: n), (Shape: "circle", Corners: n) }).ToList();
        var houses = cases.ToDictionary(c => c, c => House(c.Corners, c.Shape == "star"));
        var times = cases.ToDictionary(c => c, _ => new List<double>());
        Build(House(1000, star: true));
        Build(House(1000, star: false));
        for (var round = 0; round < rounds; round++)
        {
            foreach (var c in cases)
            {
                var watch = Stopwatch.StartNew();
                Build(houses[c]);
                times[c].Add(watch.Elapsed.TotalMilliseconds);
            }
        }

        foreach (var c in cases)
        {
            var sorted = times[c].Order().ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{c.Shape,-6} {c.Corners,7} corners: min {sorted[0]:F1} ms, median {sorted[sorted.Count / 2]:F1} ms, max {sorted[^1]:F1} ms over {rounds} rounds"));
        }

        Addressables.Install(null);
        return 0;
    }

    private static void Build(HouseData house)
    {
        var scene = HouseSceneBuilder.Build(house, EditorConfig.Instance);
        EngineObject.DestroyImmediate(scene.Root);
    }

    /// <summary>One floor, one room of <paramref name="corners"/> corners about 20 m across.</summary>
    private static HouseData House(int corners, bool star)
    {
        var ring = new Vector2[corners];
        for (var i = 0; i < corners; i++)
        {
            var angle = 2.0 * Math.PI * i / corners;
            var radius = star && i % 2 == 1 ? 9.0 : 10.0;
            ring[i] = new Vector2((float)(radius * Math.Cos(angle)), (float)(radius * Math.Sin(angle)));
        }

        var house = new HouseData { Id = "h" };
        house.Floors.Add(new FloorData { Id = "f" });
        house.Rooms.Add(new RoomData { Id = "r", FloorId = "f", Corners = ring });
        return house;
    }
}
