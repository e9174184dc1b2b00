using Domora.Engine.Platform;
using Domora.Engine.Desktop.Overlay;
using Domora.Engine.Desktop.Text;
using Domora.Engine.Gui;

namespace Domora.Engine.Desktop.Hosting;

/// <summary>How a <see cref="WindowFrameRunner"/> opens its window and runs.</summary>
public sealed class WindowFrameRunnerOptions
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

    /// <summary>Samples per pixel of the frame target (anti-aliased edges), as many as the driver offers up to this; 0 turns it off.</summary>
    public int MsaaSamples { get; init; } = 4;

    /// <summary>Turns a frame's recorded overlay into geometry (the text system's tessellator); null draws no overlay.</summary>
    public Func<OverlayFrame, OverlayGeometry?>? BuildOverlay { get; init; }

    /// <summary>Fonts of the 3D text and of the installed text measurer; null opens the shipped fonts for the run.</summary>
    public FontLibrary? Fonts { get; init; }

    /// <summary>The atlas 3D text rasterises its glyphs into; give the overlay tessellator's so both share one. Null makes one.</summary>
    public GlyphAtlas? GlyphAtlas { get; init; }

    /// <summary>Whether opening makes the shipped regular font (with its bold design) the text system's default font when it has none.</summary>
    public bool InstallDefaultFont { get; init; } = true;

    /// <summary>
    /// Whether the host writes "first frame: N ms" to standard error once the first frame is presented,
    /// N being the whole milliseconds since the process started. On by default when the environment
    /// variable <see cref="ReportFirstFrameVariable"/> is "1".
    /// </summary>
    public bool ReportFirstFrame { get; init; } = EnvironmentVariables.Process.ReportFirstFrame;

    /// <summary>
    /// Whether every frame draws and presents; off (the default) draws only frames that something
    /// marked dirty, and the last frame of <see cref="FrameCount"/>. The pixels are the same either way.
    /// </summary>
    public bool RenderContinuously { get; init; }

    /// <summary>
    /// Whether the host writes once a second to standard error the frames drawn and skipped and the
    /// mean and worst frame work. On by default when the environment variable DOMORA_REPORT_FRAMES is "1".
    /// </summary>
    public bool ReportFrames { get; init; } = EnvironmentVariables.Process.ReportFrames;

    /// <summary>Receives each line of the frame report (<see cref="ReportFrames"/>); standard error by default.</summary>
    public Action<string> WriteFrameReport { get; init; } = line => Console.Error.WriteLine(line);

    /// <summary>
    /// A folder where linked shader programs are kept as driver binaries, so later runs skip compiling
    /// them; null (the default) keeps none.
    /// </summary>
    public string? ProgramCacheFolder { get; init; }

    /// <summary>
    /// Where the 3D view goes in the window, given the window's drawable size; null fills the window.
    /// The world's screen is the viewport, and pointer input inside it reaches the world in its pixels.
    /// </summary>
    public Func<int, int, ViewportRect>? Viewport { get; init; }

    /// <summary>Draws the host app's own interface over the window after the 3D view, on every presented frame.</summary>
    public Action<HostInterfaceCanvas>? DrawHostInterface { get; init; }

    /// <summary>Receives a mouse press or a touch outside the viewport (window pixels from the top-left); such presses never reach the world.</summary>
    public Action<System.Numerics.Vector2>? PressedOutsideView { get; init; }

    /// <summary>Receives the one line that explains a failed run (window, shader, start-up or screenshot).</summary>
    public Action<string> ReportError { get; init; } = message => Console.Error.WriteLine(message);
}
