using Domora.Engine.Core;
using Domora.Engine.Desktop.Hosting;
using Domora.Engine.Desktop.Overlay;
using Domora.Engine.Desktop.Text;
using Domora.Engine.Logging;
using Domora.Engine.Text;
using Domora.Engine.Touch;
using Newtonsoft.Json;

namespace Domora.Player;

/// <summary>Runs the player in its desktop window: the module's scene drawn through SDL3 and OpenGL.</summary>
internal static class WindowRun
{
    public static int Run(PlayerRun run, PlayerSettings settings)
    {
        FontLibrary fonts;
        try
        {
            fonts = FontLibrary.LoadDefault();
        }
        catch (FontFileMissingException ex)
        {
            Log.Error("error: " + ex.Message);
            return 1;
        }

        // Compiling the code of the first frame overlaps the window's creation.
        JitWarmUp.Start(typeof(initMain).Assembly, typeof(World).Assembly, typeof(DesktopHost).Assembly, typeof(JsonConvert).Assembly);
        var world = run.CreateWorld();

        // A desktop window always has a mouse, also when the player poses as a phone (--platform Android).
        TouchPackage.UseMouse = true;
        TouchPackage.Simulation.Enabled = true;
        var tessellator = new OverlayTessellator(fonts);
        var geometry = tessellator.CreateGeometry();
        var desktop = new DesktopHost(world, new DesktopHostOptions
        {
            Width = settings.Width,
            Height = settings.Height,
            Title = "Domora 3D",
            ScreenshotPath = settings.Screenshot,
            FrameCount = settings.Frames,
            BuildOverlay = frame =>
            {
                tessellator.Build(frame, geometry);
                return geometry;
            },
            ReportError = Log.Error,
            Fonts = fonts,
            GlyphAtlas = tessellator.Atlas,

            // The module's font manager installs the text system's defaults from content.
            InstallDefaultFont = false,
        });
        using var host = run.CreateHost(world);
        return desktop.Run(_ => PlayerRun.Boot(world, host));
    }
}
