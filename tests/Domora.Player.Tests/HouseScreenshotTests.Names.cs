using StbImageSharp;

namespace Domora.Player.Tests;

/// <summary>Room names and device icons side by side, as a person reads them.</summary>
public sealed partial class HouseScreenshotTests
{
    /// <summary>
    /// The whole-house view with names and areas, without and with icons, against the view with neither:
    /// the pixels the names and areas draw must look the same once the icons show, so no pill stands over them.
    /// </summary>
    [Fact]
    public void NoIconCoversARoomsNameOrAreaInTheWholeHouseView()
    {
        var (named, _) = NamedWholeHouse.Value;
        var (withIcons, _) = Shoot("whole-house-named-icons", ["--frames", WholeHouseFrames, "--host", WholeHouseScript(_ => true, icons: true, areas: true)], keep: false);
        var (unnamed, _) = UnnamedWholeHouse.Value;

        int names = 0, covered = 0;
        int left = int.MaxValue, top = int.MaxValue, right = 0, bottom = 0;
        for (var i = 0; i < named.Data.Length; i += 3)
        {
            if (Difference(named, unnamed, i) <= 90)
            {
                continue;
            }

            names++;
            if (Difference(withIcons, named, i) > 60)
            {
                covered++;
                var (x, y) = ((i / 3) % named.Width, (i / 3) / named.Width);
                (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
            }
        }

        Assert.True(names > 8 * 120, $"{names} pixels of names and areas");
        Assert.True(covered * 200 < names, $"{covered} of {names} pixels of names and areas covered, from ({left}, {top}) to ({right}, {bottom})");
        Assert.True(Count(withIcons, 255, 255, 255) > Count(named, 255, 255, 255) + 500, "the icons' pale pills show");
    }

    /// <summary>
    /// The whole-house view with every name and area against the view with none: each of their pixels must
    /// stand on a room's floor with floor for a few pixels beyond it, for dark glyphs that reach a wall's
    /// dark face lose their tops in it. The upper floor's far rooms are seen through the shallowest lines
    /// of sight, which carry names floating over the walls furthest toward their far walls. As with the
    /// icons, a pixel in 200 may differ between the runs for reasons of its own.
    /// </summary>
    [Fact]
    public void EveryRoomsNameAndAreaIsSeenClearOfTheWallsInTheWholeHouseView()
    {
        const int Clearance = 3;
        var (named, _) = NamedWholeHouse.Value;
        var (unnamed, _) = UnnamedWholeHouse.Value;
        static bool Wall(ImageResult image, int x, int y)
        {
            var i = ((y * image.Width) + x) * 3;
            return image.Data[i] < 110 && image.Data[i + 1] < 110 && image.Data[i + 2] < 120;
        }

        // The glyphs are dark: a pixel the names make lighter is something else that moved between the runs.
        int names = 0, nearWalls = 0;
        int left = int.MaxValue, top = int.MaxValue, right = 0, bottom = 0;
        for (var i = 0; i < named.Data.Length; i += 3)
        {
            if (Difference(named, unnamed, i) <= 90 || Brightness(named, i) >= Brightness(unnamed, i))
            {
                continue;
            }

            names++;
            var (x, y) = ((i / 3) % named.Width, (i / 3) / named.Width);
            if (Enumerable.Range(0, Clearance + 1).Any(up => y - up >= 0 && Wall(unnamed, x, y - up)))
            {
                nearWalls++;
                (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
            }
        }

        Assert.True(names > 8 * 120, $"{names} pixels of names and areas");
        // A cut name is dozens of pixels; a stray pixel or two moves between the two runs near the ground floor's west wall.
        Assert.True(nearWalls * 200 < names, $"{nearWalls} of {names} pixels of names and areas within {Clearance} pixels below a wall, from ({left}, {top}) to ({right}, {bottom})");
    }

    /// <summary>The whole-house view with every room's name and area, without icons.</summary>
    private static readonly Lazy<(ImageResult, PlayerOutput)> NamedWholeHouse = new(() => Shoot("whole-house-named", ["--frames", WholeHouseFrames, "--host", WholeHouseScript(_ => true, areas: true)], keep: false));

    private static int Brightness(ImageResult image, int i) => image.Data[i] + image.Data[i + 1] + image.Data[i + 2];

    private static int Difference(ImageResult a, ImageResult b, int i) =>
        Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]);
}
