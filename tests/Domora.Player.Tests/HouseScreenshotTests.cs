using StbImageSharp;

namespace Domora.Player.Tests;

/// <summary>
/// The house as the player shows it, in the four views the README pictures; each run's screenshot is
/// checked for what the view must show. With DOMORA_SCREENSHOTS set to a folder, the shots are kept there.
/// </summary>
public sealed partial class HouseScreenshotTests
{
    internal static readonly string Samples = Path.Combine(RepositoryRoot(), "samples");

    [Fact]
    public void TheTopDownViewShowsTheGroundFloorsRooms()
    {
        var (shot, _) = Shoot("top-down", ["--frames", "90"]);

        // The living room's and the kitchen's surfaces, seen from straight above.
        Assert.True(Count(shot, 238, 255, 242) > 20_000, "the living room's pale green");
        Assert.True(Count(shot, 255, 255, 234) > 10_000, "the kitchen's pale yellow");
    }

    [Fact]
    public void AClickOnARoomOutlinesItAndOpensItWithItsDevices()
    {
        var (shot, run) = Shoot("selected-room", ["--frames", "180", "--input", Path.Combine(Samples, "tap-kitchen.input")]);

        // The demo host logs each outbound envelope, its parameter as JSON text inside it.
        Assert.Contains(
            run.StdoutLines.Concat(run.StderrLines),
            l => l.Contains("[DemoHost]", StringComparison.Ordinal) && l.Contains("\"methodName\":\"OpenRoom\"", StringComparison.Ordinal)
                && l.Contains("\\\"roomId\\\":\\\"r-kitchen\\\",\\\"dids\\\":[\\\"socket-kitchen\\\",\\\"light-kitchen\\\",\\\"sensor-kitchen\\\"]", StringComparison.Ordinal));
        Assert.True(Count(shot, 52, 130, 255) > 200, "the selection outline's blue");
        Assert.True(Count(shot, 160, 200, 255) > 20_000, "the selected kitchen's tint");
    }

    [Fact]
    public void TheSecuritySceneShowsCamerasAndLocksThroughTheWallsOfThePerspectiveView()
    {
        var (whole, _) = Shoot("perspective", ["--frames", "210", "--host", Path.Combine(Samples, "perspective.host")]);
        var (security, _) = Shoot("security", ["--frames", "210", "--host", Path.Combine(Samples, "security.host")]);

        // The cut walls' faces turned to the camera, in both; the x-ray tint of hidden cameras and locks only in the security scene.
        Assert.True(Count(whole, 51, 54, 66) > 20_000, "walls seen from the side");
        Assert.True(Count(security, 51, 54, 66) > 20_000, "walls seen from the side");

        // The bulb icons share the tint's yellow, so the tint is compared with the icons hidden; the cut
        // walls hide little from the whole-house view, so both fly to the front door's lock behind the south wall.
        var (bareWhole, _) = Shoot("perspective-bare", ["--frames", "300", "--host", WithoutIcons("perspective.host")], keep: false);
        var (bareSecurity, _) = Shoot("security-bare", ["--frames", "300", "--host", WithoutIcons("security.host")], keep: false);
        Assert.True(XRayed(bareSecurity) >= XRayed(bareWhole) + 8, $"{XRayed(bareSecurity)} x-rayed pixels against {XRayed(bareWhole)} without the scene");
    }

    /// <summary>A copy of a sample host session that hides the icons at its end and flies to the front door's lock; the file stays for the test run's life.</summary>
    private static string WithoutIcons(string sample)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("domora-host-").FullName, sample);
        File.WriteAllLines(path, [
            .. File.ReadAllLines(Path.Combine(Samples, sample)),
            """1.7 {"callId":"9","methodName":"UpdateSetting","parameter":"{\"showIcons\":false}"}""",
            """1.8 {"callId":"10","methodName":"FocusToDevice","parameter":"{\"id\":\"lock-front\"}"}""",
        ]);
        return path;
    }

    [Fact]
    public void ARegionBlendsItsColourOverItsPolygonAndNothingOutside()
    {
        var (shot, _) = Shoot("region", ["--frames", "180", "--host", Path.Combine(Samples, "region.host")]);

        // The top-down view puts x -6..6 and z -4..4 on pixels 313..967 and 578..140 of the 1280x720 window.
        static (int X, int Y) Pixel(float x, float z) => ((int)MathF.Round(640f + (54.5f * x)), (int)MathF.Round(359f - (54.5f * z)));
        var inside = At(shot, Pixel(-3f, -2.2f));
        Assert.True(inside.R > 230 && inside.G is > 100 and < 170 && inside.B is > 90 and < 160, $"half red over the pale room at the centre: {inside}");

        // Around the region; the last point is below it, right of the front-door lock's icon., right of the front-door lock's icon.
        foreach (var outside in new[] { Pixel(-4.5f, 3f), Pixel(-5.5f, -2.2f), Pixel(-0.5f, -2.2f), Pixel(-2f, -3.6f) })
        {
            Assert.Equal((238, 255, 242), At(shot, outside));
        }
    }

    internal static (int R, int G, int B) At(ImageResult image, (int X, int Y) p)
    {
        var i = ((p.Y * image.Width) + p.X) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>Pixels of the x-ray tint (a strong yellow, about 75 % over what hides the device).</summary>
    private static int XRayed(ImageResult image)
    {
        var count = 0;
        for (var i = 0; i < image.Data.Length; i += 3)
        {
            count += image.Data[i] > 200 && image.Data[i + 1] is > 160 and < 215 && image.Data[i + 2] < 100 ? 1 : 0;
        }

        return count;
    }

    internal static (ImageResult Shot, PlayerOutput Run) Shoot(string name, string[] args, bool keep = true, string size = "1280x720")
    {
        var dir = Directory.CreateTempSubdirectory("domora-house-");
        var path = Path.Combine(dir.FullName, name + ".png");
        try
        {
            var run = BuiltPlayer.Launcher.Run([.. args, "--size", size, "--screenshot", path], environment: new Dictionary<string, string> { ["SDL_VIDEO_DRIVER"] = "offscreen" }, timeoutSeconds: 120);
            Assert.Equal(0, run.ExitCode);
            if (keep && Environment.GetEnvironmentVariable("DOMORA_SCREENSHOTS") is { Length: > 0 } folder)
            {
                File.Copy(path, Path.Combine(folder, name + ".png"), overwrite: true);
            }

            return (ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue), run);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    internal static int Count(ImageResult image, int r, int g, int b)
    {
        var count = 0;
        for (var i = 0; i < image.Data.Length; i += 3)
        {
            count += Math.Abs(image.Data[i] - r) + Math.Abs(image.Data[i + 1] - g) + Math.Abs(image.Data[i + 2] - b) < 24 ? 1 : 0;
        }

        return count;
    }

    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Domora3D.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("no Domora3D.sln above " + AppContext.BaseDirectory);
    }
}
