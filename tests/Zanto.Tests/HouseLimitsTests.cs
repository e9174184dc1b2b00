using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using Zanto.Geometry;
using Zanto.Layout;

namespace Zanto.Tests;

/// <summary>The bounds of the house format, and rooms of many corners built at their bound.</summary>
public sealed class HouseLimitsTests
{
    /// <summary>A house one past each bound, and the line that refuses it.</summary>
    public static TheoryData<string, Func<JObject>, string> Beyond => new()
    {
        { "corners", () => House(rooms: 1, corners: HouseLimits.CornersPerRoom + 1), "[BridgeAction] UpdateData: house.rooms[0].corners has 10001 corners; expected 3 to 10000" },
        { "rooms", () => House(rooms: HouseLimits.Rooms + 1, corners: 3), "[BridgeAction] UpdateData: house.rooms hold 2001 rooms; expected at most 2000" },
        { "walls", () => House(walls: HouseLimits.Walls + 1), "[BridgeAction] UpdateData: house.walls hold 10001 walls; expected at most 10000" },
        { "devices", () => House(rooms: 1, corners: 3, devices: HouseLimits.Devices + 1), "[BridgeAction] UpdateData: house.devices hold 20001 devices; expected at most 20000" },
    };

    [Theory]
    [MemberData(nameof(Beyond))]
    public void AHouseBeyondABoundIsRefusedWithOneLineNamingTheField(string bound, Func<JObject> house, string line)
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());

        w.Logic.UpdateData(new JObject { ["house"] = house() });
        w.Host.Step();

        Assert.True(w.LogicWarnings.SequenceEqual([line]), bound + ": " + string.Join("\n", w.LogicWarnings));
        Assert.Equal("demo-house", w.Scene.House.Id);
    }

    [Fact]
    public void AHouseAtEveryBoundIsShown()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());

        w.Logic.UpdateData(new JObject { ["house"] = House(rooms: 1, corners: HouseLimits.CornersPerRoom, devices: 100, walls: 100) });
        w.Host.Step();

        Assert.Empty(w.LogicWarnings);
        var room = Assert.Single(w.Scene.Rooms.Values);
        Assert.Equal(HouseLimits.CornersPerRoom, room.Data.Corners.Length);
    }

    /// <summary>Simple polygons, convex or not, of a few and of many corners, in both windings.</summary>
    public static TheoryData<string, int, bool> Shapes => new()
    {
        { "star", 10, false },
        { "star", 10_000, true },
        { "circle", 10_000, false },
        { "comb", 2_001, true },
        { "comb", 9_999, false },
        { "spiral", 4_000, true },
        { "jagged", 10_000, false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheTrianglesOfARoomCoverItExactlyAndFaceOneWay(string shape, int n, bool clockwise)
    {
        var corners = Polygon(shape, n);
        if (clockwise)
        {
            corners.Reverse();
        }

        var triangles = PolygonTriangulator.Triangulate(corners);

        Assert.Equal(corners.Count - 2, triangles.Count);
        var sign = MathF.Sign(PolygonTriangulator.SignedArea(corners));
        double area = 0;
        foreach (var (a, b, c) in triangles)
        {
            var cross = Cross(corners[a], corners[b], corners[c]);
            Assert.True(Math.Sign(cross) != -sign, $"triangle ({a}, {b}, {c}) is turned over");
            area += Math.Abs(cross) / 2;
        }

        var expected = Math.Abs(SignedArea(corners));
        Assert.True(Math.Abs(area - expected) <= expected * 1e-4, $"triangles cover {area}, the room {expected}");
    }

    private static List<Vector2> Polygon(string shape, int n)
    {
        var points = new List<Vector2>(n);
        switch (shape)
        {
            case "star" or "circle" or "jagged":
                var random = new Random(n);
                for (var i = 0; i < n; i++)
                {
                    var angle = 2.0 * Math.PI * i / n;
                    var radius = shape switch { "star" => i % 2 == 0 ? 10.0 : 6.0, "circle" => 10.0, _ => 8.0 + (random.NextDouble() * 2.0) };
                    points.Add(new Vector2((float)(radius * Math.Cos(angle)), (float)(radius * Math.Sin(angle))));
                }

                break;
            case "comb":
                // Teeth 0.1 m wide and 5 m long along a 1 m back: every other corner at a tooth's root is reflex.
                var teeth = (n - 2) / 4;
                for (var t = 0; t < teeth; t++)
                {
                    points.Add(new Vector2(t * 0.2f, 1f));
                    points.Add(new Vector2(t * 0.2f, 6f));
                    points.Add(new Vector2((t * 0.2f) + 0.1f, 6f));
                    points.Add(new Vector2((t * 0.2f) + 0.1f, 1f));
                }

                points.Add(new Vector2((teeth * 0.2f) - 0.1f, 0f));
                points.Add(new Vector2(0f, 0f));
                break;
            default:
                // A band 0.5 m wide wound two turns: out along one edge, back along the other.
                var half = n / 2;
                for (var i = 0; i < half; i++)
                {
                    var angle = 4.0 * Math.PI * i / half;
                    var radius = 2.0 + (angle * 0.8);
                    points.Add(new Vector2((float)(radius * Math.Cos(angle)), (float)(radius * Math.Sin(angle))));
                }

                for (var i = half - 1; i >= 0; i--)
                {
                    var angle = 4.0 * Math.PI * i / half;
                    var radius = 2.5 + (angle * 0.8);
                    points.Add(new Vector2((float)(radius * Math.Cos(angle)), (float)(radius * Math.Sin(angle))));
                }

                break;
        }

        return points;
    }

    private static double Cross(Vector2 a, Vector2 b, Vector2 c) => (((double)b.X - a.X) * ((double)c.Y - a.Y)) - (((double)b.Y - a.Y) * ((double)c.X - a.X));

    private static double SignedArea(List<Vector2> corners)
    {
        double sum = 0;
        for (var i = 0; i < corners.Count; i++)
        {
            var p = corners[i];
            var q = corners[(i + 1) % corners.Count];
            sum += ((double)p.X * q.Y) - ((double)q.X * p.Y);
        }

        return sum / 2;
    }

    /// <summary>One floor; square rooms side by side, each with <paramref name="corners"/> corners round a circle; short walls; devices in the first room.</summary>
    private static JObject House(int rooms = 0, int corners = 3, int walls = 0, int devices = 0)
    {
        var inv = CultureInfo.InvariantCulture;
        var roomList = new JArray();
        for (var r = 0; r < rooms; r++)
        {
            var ring = new JArray();
            for (var i = 0; i < corners; i++)
            {
                var angle = 2.0 * Math.PI * i / corners;
                ring.Add(new JArray(Math.Round((r * 3) + Math.Cos(angle), 5), Math.Round(Math.Sin(angle), 5)));
            }

            roomList.Add(new JObject { ["id"] = "r" + r.ToString(inv), ["floor"] = "f", ["corners"] = ring });
        }

        var wallList = new JArray();
        for (var k = 0; k < walls; k++)
        {
            wallList.Add(new JObject { ["floor"] = "f", ["start"] = new JArray(k * 0.1, 5), ["end"] = new JArray(k * 0.1, 6) });
        }

        var deviceList = new JArray();
        for (var d = 0; d < devices; d++)
        {
            deviceList.Add(new JObject { ["id"] = "d" + d.ToString(inv), ["type"] = "socket", ["room"] = "r0", ["position"] = new JArray(0, 0.3, 0) });
        }

        return new JObject
        {
            ["id"] = "big",
            ["floors"] = new JArray(new JObject { ["id"] = "f", ["level"] = 0, ["elevation"] = 0 }),
            ["rooms"] = roomList,
            ["walls"] = wallList,
            ["devices"] = deviceList,
        };
    }
}
