using StbImageSharp;
using static Domora.Player.Tests.HouseScreenshotTests;

namespace Domora.Player.Tests;

/// <summary>
/// Device icons and scenes as the player draws them in the 1280x720 top-down start view, where x
/// -6..6 and z -4..4 of the sample house fall on pixels 313..967 and 577..141 (y from the top). A
/// device's picture sits just above its screen point, its word to the right.
/// </summary>
public sealed class HouseIconScreenshotTests
{
    private const int OnWord = 0x1A8C38;
    private const int OffWord = 0x666B78;
    private const int ClosedLock = 0x1F944D;

    private static (int X, int Y) Pixel(float x, float z) => ((int)MathF.Round(640f + (54.5f * x)), (int)MathF.Round(359f - (54.5f * z)));

    [Theory]
    [InlineData("lock-front", -3.6f, -3.8f, OnWord)]
    [InlineData("socket-kitchen", 5.85f, 2f, OffWord)]
    [InlineData("curtain-living", -5.75f, 0f, OnWord)]
    [InlineData("light-kitchen", 3f, 2f, OffWord)]
    public void EachWordStandsBesideItsPictureUncoveredByAnyModelOrWall(string device, float x, float z, int colour)
    {
        var (shot, _) = Shoot("words-" + device, ["--frames", "90"], keep: false);

        // The word's box: from just right of the picture, over the picture's row.
        var (px, py) = Pixel(x, z);
        var word = CountIn(shot, px + 20, py - 40, px + 120, py - 12, colour, 60);
        Assert.True(word > 25, $"{word} pixels of {device}'s word");
    }

    [Fact]
    public void AHiddenFloorsDevicesDrawNoIconPixels()
    {
        const string upstairs = """{"callId":"2","methodName":"ChangeFloor","parameter":"{\"floorId\":\"f2\"}"}""";
        const string noIcons = """{"callId":"3","methodName":"UpdateSetting","parameter":"{\"showIcons\":false}"}""";
        var (ground, _) = Shoot("floor-1", ["--frames", "90"], keep: false);
        var (upper, _) = Shoot("floor-2", ["--frames", "150", "--host", Host("floor-2", upstairs)], keep: false);
        var (bare, _) = Shoot("floor-2-bare", ["--frames", "150", "--host", Host("floor-2-bare", upstairs, noIcons)], keep: false);

        // Around the ground floor's front-door lock and dining light, under the upper floor's rooms: their
        // pills show on the ground floor, and upstairs the picture is the same with icons on or off.
        foreach (var (x, z) in new[] { (-3.6f, -3.8f), (1.5f, -2f) })
        {
            var (px, py) = Pixel(x, z);
            Assert.True(CountIn(ground, px - 20, py - 45, px + 90, py - 8, 0xFFFFFF, 12) > 150, $"the pale pill at {(x, z)} on the ground floor");
            Assert.Equal(0, Differing(upper, bare, px - 30, py - 50, px + 100, py + 10));
        }
    }

    [Fact]
    public void AClickOnAPictureOpensItsDevicesCard()
    {
        // The living-room light's picture: above its point (-3, 0).
        var (px, py) = Pixel(-3f, 0f);
        var input = Path.Combine(Directory.CreateTempSubdirectory("domora-input-").FullName, "tap-light.input");
        File.WriteAllLines(input, [
            $$"""{"t": 2.0, "type": "move", "x": {{px}}, "y": {{py - 26}}}""",
            $$"""{"t": 2.0, "type": "down", "x": {{px}}, "y": {{py - 26}}, "button": 0}""",
            $$"""{"t": 2.1, "type": "up", "x": {{px}}, "y": {{py - 26}}, "button": 0}"""]);

        var (_, run) = Shoot("tap-picture", ["--frames", "180", "--input", input], keep: false);

        var sent = run.StdoutLines.Concat(run.StderrLines).Where(l => l.Contains("[DemoHost]", StringComparison.Ordinal)).ToList();
        Assert.Contains(sent, l => l.Contains("\"methodName\":\"OpenCard\"", StringComparison.Ordinal) && l.Contains("\\\"dids\\\":[\\\"light-living\\\"]", StringComparison.Ordinal));
        Assert.DoesNotContain(sent, l => l.Contains("\"methodName\":\"OpenRoom\"", StringComparison.Ordinal));
    }

    [Fact]
    public void ALightThatIsOnBrightensItsRoomsFloorAroundItInTheIlluminationScene()
    {
        var (shot, _) = Shoot("illumination", ["--frames", "150", "--host", Host("illumination", """{"callId":"2","methodName":"IlluminationSceneEnter","parameter":"{}"}""")]);

        // Beside the living-room light (on) against the same room's far corner, and the dining room's
        // lit floor against the unlit kitchen's.
        Assert.True(Luminance(At(shot, Pixel(-4.4f, 0.8f))) > Luminance(At(shot, Pixel(-5.5f, -3.2f))) + 40, "the living room's pool");
        Assert.True(Luminance(At(shot, Pixel(0.7f, -2.6f))) > Luminance(At(shot, Pixel(1.5f, 1f))) + 40, "the dining room's pool against the kitchen");

        // The ground around the house sinks into the dark too.
        Assert.True(Luminance(At(shot, (150, 650))) < 110, $"the ground outside: {At(shot, (150, 650))}");
    }

    [Fact]
    public void TheSunshadeSceneShowsEachCurtainsOpenFractionAndLeavesTheOtherDevicesOut()
    {
        var (shot, _) = Shoot("sunshade", ["--frames", "150", "--host", Host("sunshade", """{"callId":"2","methodName":"SunshadeSceneEnter","parameter":"{}"}""")]);

        // The living-room curtain's "开 30%" beside its picture; no pill over the living-room light.
        var (cx, cy) = Pixel(-5.75f, 0f);
        Assert.True(CountIn(shot, cx + 20, cy - 40, cx + 140, cy - 12, OnWord, 60) > 25, "the curtain's open fraction");
        var (lx, ly) = Pixel(-3f, 0f);
        Assert.True(CountIn(shot, lx - 20, ly - 45, lx + 90, ly - 8, 0xFFFFFF, 12) < 40, "no pill over the living-room light");
    }

    [Fact]
    public void TheEnvironmentSceneTintsARoomByItsReading()
    {
        var (plan, _) = Shoot("environment-plan", ["--frames", "90"], keep: false);
        var (shot, _) = Shoot("environment", ["--frames", "150", "--host", Host("environment", """{"callId":"2","methodName":"EnvironmentSceneEnter","parameter":"{}"}""")]);

        // The bathroom reads 65 %RH: its pale pink floor turns blue; the dining room has no reading and keeps its colour.
        var bath = At(shot, Pixel(5.2f, -3.2f));
        Assert.True(bath.B > bath.R + 40, $"the humid bathroom tinted blue: {bath} against {At(plan, Pixel(5.2f, -3.2f))}");
        Assert.Equal(At(plan, Pixel(0.5f, -3.5f)), At(shot, Pixel(0.5f, -3.5f)));
    }

    /// <summary>
    /// The ground floor's front lock with its state: in the security scene through the upper floor's
    /// walls, and in the whole-house view, whose floors stand lifted apart so that none covers another.
    /// </summary>
    [Theory]
    [InlineData("security.host")]
    [InlineData("perspective.host")]
    public void TheGroundFloorsFrontLockShowsWithItsStateWhileTheUpperFloorShowsToo(string script)
    {
        var (shot, _) = Shoot("lock-" + script, ["--frames", "210", "--host", Path.Combine(Samples, script)], keep: false);

        Assert.True(CountIn(shot, 0, 0, shot.Width, shot.Height, ClosedLock, 24) > 40, "the closed lock's green picture");
    }

    private static int Differing(ImageResult a, ImageResult b, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(a.Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(a.Width, x1); x++)
            {
                var i = ((y * a.Width) + x) * 3;
                count += a.Data[i] != b.Data[i] || a.Data[i + 1] != b.Data[i + 1] || a.Data[i + 2] != b.Data[i + 2] ? 1 : 0;
            }
        }

        return count;
    }

    private static float Luminance((int R, int G, int B) c) => (0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B);

    private static int CountIn(ImageResult image, int x0, int y0, int x1, int y1, int rgb, int tolerance)
    {
        var (r, g, b) = ((rgb >> 16) & 255, (rgb >> 8) & 255, rgb & 255);
        var count = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
            {
                var i = ((y * image.Width) + x) * 3;
                count += Math.Abs(image.Data[i] - r) + Math.Abs(image.Data[i + 1] - g) + Math.Abs(image.Data[i + 2] - b) < tolerance ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>The sample house's session with more calls from 1.5 s on; the file stays for the test run's life.</summary>
    private static string Host(string name, params string[] calls)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("domora-host-").FullName, name + ".host");
        File.WriteAllLines(path, [File.ReadAllLines(Path.Combine(Samples, "perspective.host"))[1], .. calls.Select((c, i) => $"{1.5 + (0.1 * i):0.0} {c}")]);
        return path;
    }
}
