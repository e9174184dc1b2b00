/*
 * Renders the start scene offscreen in a player process, then counts the screenshot's pixels near
 * three expected colours.
 */
using StbImageSharp;

namespace Domora.Player.Tests;

/// <summary>The start scene's render marks, found in a screenshot of the window.</summary>
public sealed class StartSceneMarksTests
{
    [Fact]
    public void TheStartSceneShowsTheCubesOutlineAndTheBorderedSegment()
    {
        var dir = Directory.CreateTempSubdirectory("domora-player-");
        var path = Path.Combine(dir.FullName, "start.png");
        ImageResult shot;
        try
        {
            var run = BuiltPlayer.Launcher.Run(["--feature-demos", "--size", "320x240", "--frames", "10", "--screenshot", path], environment: new Dictionary<string, string> { ["SDL_VIDEO_DRIVER"] = "offscreen" });
            Assert.Equal(0, run.ExitCode);
            // The pixels are decoded into memory before the finally block deletes the folder.
            // Asking for RGB gives three bytes per pixel, which the step of 3 in Count relies on.
            shot = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        }
        finally
        {
            dir.Delete(true);
        }

        Assert.True(Count(shot, 26, 242, 255) >= 20, "the cube's cyan outline");
        Assert.True(Count(shot, 51, 230, 128) >= 50, "the segment's green fill");
        Assert.True(Count(shot, 26, 26, 38) >= 30, "the segment's dark border");
    }

    /// <summary>
    /// A pixel matches when its three channel differences add up to less than 40. Against 26, 242,
    /// 255 the pixel 30, 240, 250 differs by 4 + 2 + 5 = 11 and counts.
    /// </summary>
    private static int Count(ImageResult image, int r, int g, int b)
    {
        var count = 0;
        for (var i = 0; i < image.Data.Length; i += 3)
        {
            count += Math.Abs(image.Data[i] - r) + Math.Abs(image.Data[i + 1] - g) + Math.Abs(image.Data[i + 2] - b) < 40 ? 1 : 0;
        }

        return count;
    }
}
