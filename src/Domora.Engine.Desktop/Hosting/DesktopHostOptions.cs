using Domora.Engine.Desktop.Overlay;
using Domora.Engine.Gui;

namespace Domora.Engine.Desktop.Hosting;

/// <summary>How a <see cref="DesktopHost"/> opens its window and runs.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>Window width in screen units.</summary>
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Domora";

    /// <summary>Where to write a PNG of the last presented frame when the run ends; null writes none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run before stopping; null runs until the window closes or the application quits.</summary>
    public int? FrameCount { get; init; }

    public double FramesPerSecond { get; init; } = 60;

    /// <summary>Turns a frame's recorded overlay into geometry (the text system's tessellator); null draws no overlay.</summary>
    public Func<OverlayFrame, OverlayGeometry?>? BuildOverlay { get; init; }

    /// <summary>Receives the one line that explains a failed run (window, shader, start-up or screenshot).</summary>
    public Action<string> ReportError { get; init; } = message => Console.Error.WriteLine(message);
}
