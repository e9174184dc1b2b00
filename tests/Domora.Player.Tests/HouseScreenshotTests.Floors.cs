using StbImageSharp;

namespace Domora.Player.Tests;

public sealed partial class HouseScreenshotTests
{
    // Top-down, the living room below and the second bedroom above it differ by less than Count's
    // tolerance, so the floors are told apart by their exact colours.
    private static readonly (int R, int G, int B) LivingRoom = (238, 255, 242);
    private static readonly (int R, int G, int B) SecondBedroom = (233, 252, 255);

    /// <summary>The ground floor shown hides the upper floor with its rooms; the upper floor shown covers the ground floor.</summary>
    [Theory]
    [InlineData(null)]
    [InlineData("f2")]
    public void ShowingAFloorHidesTheFloorsAboveIt(string? floorId)
    {
        var script = Path.Combine(Directory.CreateTempSubdirectory("domora-host-").FullName, "floors.host");
        var lines = new List<string> { File.ReadAllLines(Path.Combine(Samples, "region.host"))[1] };
        if (floorId is not null)
        {
            lines.Add($$$"""1.5 {"callId":"2","methodName":"ChangeFloor","parameter":"{\"floorId\":\"{{{floorId}}}\"}"}""");
        }

        File.WriteAllLines(script, lines);
        var (shot, _) = Shoot("floor-" + (floorId ?? "f1"), ["--frames", "200", "--host", script]);

        var (living, second) = (Exactly(shot, LivingRoom), Exactly(shot, SecondBedroom));
        Assert.True(floorId is null ? living > 40_000 && second == 0 : living == 0 && second > 40_000, $"{living} living-room pixels, {second} second-bedroom pixels");
    }

    private static int Exactly(ImageResult image, (int R, int G, int B) colour)
    {
        var count = 0;
        for (var i = 0; i < image.Data.Length; i += 3)
        {
            count += Math.Abs(image.Data[i] - colour.R) + Math.Abs(image.Data[i + 1] - colour.G) + Math.Abs(image.Data[i + 2] - colour.B) <= 3 ? 1 : 0;
        }

        return count;
    }
}
