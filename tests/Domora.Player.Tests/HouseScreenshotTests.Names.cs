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
        var (named, _) = Shoot("whole-house-named", ["--frames", WholeHouseFrames, "--host", WholeHouseScript(_ => true, areas: true)], keep: false);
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

    private static int Difference(ImageResult a, ImageResult b, int i) =>
        Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]);
}
