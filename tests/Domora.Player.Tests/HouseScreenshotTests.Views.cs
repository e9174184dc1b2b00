using Newtonsoft.Json.Linq;
using StbImageSharp;

namespace Domora.Player.Tests;

/// <summary>The plan, the whole house, the flights and the screen shapes, as a person sees them.</summary>
public sealed partial class HouseScreenshotTests
{
    /// <summary>The top-down view's metres to pixels on the 1280x720 window (the region test's mapping).</summary>
    private static (int X, int Y) PlanPixel(float x, float z) => ((int)MathF.Round(640f + (54.5f * x)), (int)MathF.Round(359f - (54.5f * z)));

    public static TheoryData<string, float, float> PlanMarks => new()
    {
        { "wall", -1f, -4f }, // the south wall, between the front door and the first window
        { "wall", 0f, 1f }, // the wall between the living room and the kitchen
        { "gap", -3f, -4f }, // the front door's opening
        { "gap", 0f, -2f }, // the living room's door to the dining room
        { "pane", 1.5f, -4f }, // the dining room's window
        { "line", -3.5f + 0.7071f, -4f + 0.7071f }, // the front door's swing arc, at half its way
    };

    [Theory]
    [MemberData(nameof(PlanMarks))]
    public void ThePlanDrawsWallsAsDarkBandsWithGapsForDoorsAndPanesInWindows(string mark, float x, float z)
    {
        var (shot, _) = BarePlanShot.Value;
        var (px, py) = PlanPixel(x, z);
        var (r, g, b) = At(shot, (px, py));
        var dark = r < 110 && g < 110 && b < 120;

        // A line is a few pixels wide: one of the pixels around the point will do.
        if (mark == "line")
        {
            dark = Enumerable.Range(-2, 5).SelectMany(dx => Enumerable.Range(-2, 5).Select(dy => At(shot, (px + dx, py + dy)))).Any(c => c.R < 110 && c.G < 110 && c.B < 120);
        }

        var pane = b > 235 && g > 215 && r is > 190 and < 235;
        switch (mark)
        {
            case "wall" or "line":
                Assert.True(dark, $"a dark {mark} at ({x}, {z}): {(r, g, b)}");
                break;
            case "gap":
                Assert.True(r > 200 && g > 200 && b > 200 && !pane, $"an opening, the floor seen through it, at ({x}, {z}): {(r, g, b)}");
                break;
            default:
                Assert.True(pane, $"a window pane at ({x}, {z}): {(r, g, b)}");
                break;
        }
    }

    /// <summary>The plan alone: device icons may stand over a door's arc, and are tested on their own.</summary>
    private static readonly Lazy<(ImageResult, PlayerOutput)> BarePlanShot = new(() => Shoot("plan-bare", ["--frames", "150", "--host", Script("plan-bare", [
        Call(0.1, "InitData", new JObject { ["settings"] = new JObject { ["showDebug"] = false, ["isPadStyle"] = true }, ["house"] = JObject.Parse(File.ReadAllText(Path.Combine(Samples, "house.json"))) }),
        Call(1.3, "UpdateSetting", new JObject { ["showIcons"] = false }),
    ])], keep: false));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSafetyFrameAndTheGridShowOnlyWithTheStatisticsPanel(bool panel)
    {
        var input = Path.Combine(Directory.CreateTempSubdirectory("domora-input-").FullName, "f3.input");
        File.WriteAllLines(input, ["""{"t": 1.0, "type": "key", "code": 284, "down": true}""", """{"t": 1.05, "type": "key", "code": 284, "down": false}"""]);
        var (shot, _) = Shoot("debug-marks", ["--frames", "120", .. panel ? new[] { "--input", input } : []], keep: false);

        // The frame's pure red; the grid's lines over the backdrop left of the house and its icons.
        Assert.Equal(panel, Count(shot, 255, 0, 0) > 500);
        var lines = 0;
        for (var y = 100; y < shot.Height - 20; y++)
        {
            for (var x = 100; x < 250; x++)
            {
                lines += Near(At(shot, (x, y)), (230, 232, 235)) ? 0 : 1;
            }
        }

        Assert.Equal(panel, lines > 300);
    }

    /// <summary>The start view fits the house, with a margin, on a landscape screen and on a phone held upright.</summary>
    [Theory]
    [InlineData("1280x720", "LinuxPlayer")]
    [InlineData("540x1170", "Android")]
    public void TheStartViewFitsTheHouseToTheScreenWithAMargin(string size, string platform)
    {
        var (shot, _) = Shoot(platform == "Android" ? "portrait" : "start", ["--frames", "120", "--platform", platform], keep: platform == "Android", size: size);

        // A phone-shaped window stays phone-shaped: the demo host asks for the layout of its shape.
        Assert.Equal(size, $"{shot.Width}x{shot.Height}");
        var (left, top, right, bottom) = Box(shot, (r, g, b) => Near((r, g, b), (73, 78, 95)));
        var margin = 0.03f * Math.Min(shot.Width, shot.Height);
        Assert.True(left > margin && top > margin && right < shot.Width - margin && bottom < shot.Height - margin, $"walls from ({left}, {top}) to ({right}, {bottom}) leave a margin");
        Assert.True(Math.Max((right - left) / (float)shot.Width, (bottom - top) / (float)shot.Height) > 0.55f, $"walls from ({left}, {top}) to ({right}, {bottom}) fill the screen");
    }

    // Frames until the flight into the whole-house view has come to rest, so that runs compare pixel for pixel.
    private const string WholeHouseFrames = "400";

    public static TheoryData<string> SampleRooms => new() { "r-living", "r-kitchen", "r-dining", "r-bath1", "r-master", "r-second", "r-study", "r-balcony" };

    /// <summary>Each room's name alone against no name at all, in the whole-house view: its pixels must show, not a wall's or a floor's.</summary>
    [Theory]
    [MemberData(nameof(SampleRooms))]
    public void EveryRoomsNameShowsInTheWholeHouseView(string roomId)
    {
        var (named, _) = Shoot("whole-house-" + roomId, ["--frames", WholeHouseFrames, "--host", WholeHouseScript(id => id == roomId)], keep: false);
        var changed = 0;
        var (unnamed, _) = UnnamedWholeHouse.Value;
        for (var i = 0; i < named.Data.Length; i += 3)
        {
            changed += Math.Abs(named.Data[i] - unnamed.Data[i]) + Math.Abs(named.Data[i + 1] - unnamed.Data[i + 1]) + Math.Abs(named.Data[i + 2] - unnamed.Data[i + 2]) > 90 ? 1 : 0;
        }

        Assert.True(changed > 120, $"{changed} pixels of {roomId}'s name show");
    }

    private static readonly Lazy<(ImageResult, PlayerOutput)> UnnamedWholeHouse = new(() => Shoot("whole-house-unnamed", ["--frames", WholeHouseFrames, "--host", WholeHouseScript(_ => false)], keep: false));

    [Fact]
    public void TheWholeHouseViewLiftsTheUpperFloorClearOfTheLowerOne()
    {
        var (shot, _) = Shoot("whole-house", ["--frames", WholeHouseFrames, "--host", Path.Combine(Samples, "perspective.host")]);

        // The ground floor's living room and the upper floor's second bedroom, both seen from above.
        Assert.True(Count(shot, 235, 251, 243) > 10_000, "the ground floor's living room");
        Assert.True(Count(shot, 235, 251, 251) > 10_000, "the upper floor's second bedroom");
    }

    /// <summary>A lamp in a corner of a small house; after the flight its body and its icon are in the middle third of the screen.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FocusToDeviceEndsWithTheDeviceAndItsIconInTheMiddleThird(bool perspective)
    {
        var name = perspective ? "focus-perspective" : "focus-top-down";
        var (withIcon, _) = Shoot(name, ["--frames", "300", "--host", FocusScript(perspective, icons: true)], keep: false);
        var (without, _) = Shoot(name + "-bare", ["--frames", "300", "--host", FocusScript(perspective, icons: false)], keep: false);

        bool Middle(int x, int y) => x > withIcon.Width / 3 && x < withIcon.Width * 2 / 3 && y > withIcon.Height / 3 && y < withIcon.Height * 2 / 3;
        int inside = 0, outside = 0, body = 0;
        for (var y = 0; y < withIcon.Height; y++)
        {
            for (var x = 0; x < withIcon.Width; x++)
            {
                var i = ((y * withIcon.Width) + x) * 3;
                var icon = Math.Abs(withIcon.Data[i] - without.Data[i]) + Math.Abs(withIcon.Data[i + 1] - without.Data[i + 1]) + Math.Abs(withIcon.Data[i + 2] - without.Data[i + 2]) > 60;
                _ = icon && Middle(x, y) ? inside++ : icon ? outside++ : 0;
                body += Near((without.Data[i], without.Data[i + 1], without.Data[i + 2]), (255, 0, 255)) && Middle(x, y) ? 1 : 0;
            }
        }

        Assert.True(inside > 60 && outside * 50 < inside, $"the icon's pixels: {inside} in the middle third, {outside} outside");
        Assert.True(body > 30, $"{body} pixels of the lamp's body in the middle third");

        // Near enough to tell the room: its walls span a good part of the screen.
        var (left, _, right, _) = Box(without, (r, g, b) => r < 110 && g < 110 && b < 120);
        Assert.True(right - left > without.Width / 3, $"the room's walls span {right - left} pixels");
    }

    /// <summary>
    /// A house of two rooms with one lamp, in the east room's north-east corner, then a flight to the lamp
    /// from the top-down or the whole-house (perspective) view; without icons when asked.
    /// </summary>
    private static string FocusScript(bool perspective, bool icons)
    {
        var house = JObject.Parse("""
            {"id":"small","name":"小屋","floors":[{"id":"f","level":1,"elevation":0,"height":3}],
             "rooms":[{"id":"a","name":"甲","floor":"f","corners":[[-5,-3],[1,-3],[1,3],[-5,3]]},{"id":"b","name":"乙","floor":"f","corners":[[1,-3],[5,-3],[5,3],[1,3]]}],
             "walls":[{"floor":"f","start":[-5,-3],"end":[5,-3],"thickness":0.2},{"floor":"f","start":[5,-3],"end":[5,3],"thickness":0.2},
                      {"floor":"f","start":[5,3],"end":[-5,3],"thickness":0.2},{"floor":"f","start":[-5,3],"end":[-5,-3],"thickness":0.2},
                      {"floor":"f","start":[1,-3],"end":[1,3],"openings":[{"type":"door","offset":3,"width":0.9}]}],
             "devices":[{"id":"lamp","type":"light","name":"台灯","room":"b","position":[4.2,2.6,2.2],"state":{"on":true,"color":"#FF00FF","brightness":100}}]}
            """);
        var lines = new List<string> { Call(0.1, "InitData", new JObject { ["settings"] = new JObject { ["showDebug"] = false, ["isPadStyle"] = true }, ["house"] = house }) };
        if (perspective)
        {
            lines.Add(Call(1.2, "WholeHouseEnter", new JObject()));
        }

        lines.Add(Call(2.5, "FocusToDevice", new JObject { ["id"] = "lamp" }));
        if (!icons)
        {
            lines.Add(Call(2.6, "UpdateSetting", new JObject { ["showIcons"] = false }));
        }

        return Script("focus", lines);
    }

    /// <summary>The sample house in the whole-house view, without icons or areas unless asked, with only the rooms <paramref name="named"/> picks named.</summary>
    private static string WholeHouseScript(Func<string, bool> named, bool icons = false, bool areas = false)
    {
        var house = JObject.Parse(File.ReadAllText(Path.Combine(Samples, "house.json")));
        foreach (var room in house["rooms"]!.Children<JObject>().Where(r => !named((string)r["id"]!)))
        {
            room.Remove("name");
        }

        return Script("whole-house", [
            Call(0.1, "InitData", new JObject { ["settings"] = new JObject { ["showDebug"] = false, ["isPadStyle"] = true }, ["house"] = house }),
            Call(1.2, "WholeHouseEnter", new JObject()),
            Call(1.3, "UpdateSetting", new JObject { ["showIcons"] = icons, ["showRoomArea"] = areas }),
        ]);
    }

    private static string Call(double at, string method, JObject parameter) =>
        FormattableString.Invariant($"{at} ") + new JObject { ["callId"] = method, ["methodName"] = method, ["parameter"] = parameter.ToString(Newtonsoft.Json.Formatting.None) }.ToString(Newtonsoft.Json.Formatting.None);

    /// <summary>A host session file for the run; it stays for the test run's life.</summary>
    private static string Script(string name, IEnumerable<string> lines)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("domora-host-").FullName, name + ".host");
        File.WriteAllLines(path, lines);
        return path;
    }

    private static bool Near((int R, int G, int B) c, (int R, int G, int B) to) => Math.Abs(c.R - to.R) + Math.Abs(c.G - to.G) + Math.Abs(c.B - to.B) < 24;

    /// <summary>The box around the pixels that pass <paramref name="test"/>, or (0, 0, 0, 0) when none does.</summary>
    private static (int Left, int Top, int Right, int Bottom) Box(ImageResult image, Func<int, int, int, bool> test)
    {
        int left = int.MaxValue, top = int.MaxValue, right = 0, bottom = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var i = ((y * image.Width) + x) * 3;
                if (test(image.Data[i], image.Data[i + 1], image.Data[i + 2]))
                {
                    (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
                }
            }
        }

        return left == int.MaxValue ? (0, 0, 0, 0) : (left, top, right, bottom);
    }
}
