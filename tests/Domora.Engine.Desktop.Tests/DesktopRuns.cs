using Domora.Engine.Desktop.Hosting;
using Domora.Engine.Hosting;
using Domora.Testing;
using StbImageSharp;

namespace Domora.Engine.Desktop.Tests;

/// <summary>Runs a window frame runner over a fresh headless world on the GL thread, and reads its screenshots.</summary>
internal static class DesktopRuns
{
    public static (WindowRunResult Code, WindowFrameRunner Host) Run(GlThread gl, WindowFrameRunnerOptions options, Action<WindowFrameRunner> start)
    {
        WindowRunResult result = default;
        WindowFrameRunner host = null!;
        gl.Run(() =>
        {
            using var headless = new HeadlessFrameRunner();
            host = new WindowFrameRunner(headless.World, options);
            result = host.Run(start);
        });
        return (result, host);
    }

    public static ImageResult LoadPng(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);

    /// <summary>The colour of a screenshot pixel, x from the left and y from the top.</summary>
    public static (int R, int G, int B) Rgb(ImageResult image, int x, int y)
    {
        var i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
