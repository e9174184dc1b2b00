using Domora.Embedding;
using Domora.Engine.Assets;
using Domora.Engine.Core;
using Domora.Engine.Desktop.Hosting;
using Domora.Engine.Desktop.Overlay;
using Domora.Engine.Desktop.Text;
using Domora.Engine.Logging;
using Domora.Engine.Platform;
using Domora.Player.Hosts;
using NativeMethod;

namespace Domora.Player;

/// <summary>Runs the player in a desktop window the embedding kit opens: the module's scene drawn through SDL3 and OpenGL.</summary>
internal static class WindowRun
{
    /// <remarks>Logs nothing before <paramref name="setUp"/> has installed the log sink.</remarks>
    public static int Run(PlayerRun run, PlayerSettings settings, ProcessSetUp setUp)
    {
        // While the window opens: the content settings the boot reads first, and the bridge's JSON,
        // whose first use would otherwise land in the first frame's host calls.
        _ = Task.Run(ContentSettings.ForPlayer);
        _ = Task.Run(BridgeJsonWarmUp.Run);
        // The files the run plays are read before the window opens, so a missing one is what gets reported.
        run.LoadHostScript();
        var input = run.LoadInput();
        var world = run.CreateWorld();

        // The overlay and 3D text share one glyph atlas; the tessellator and the host session are made
        // while the window opens, with the module's boot.
        var atlas = new GlyphAtlas();
        OverlayTessellator? tessellator = null;
        OverlayGeometry? geometry = null;
        HostSession? host = null;
        var module = run.CreateModule(world);
        var options = new WindowFrameRunnerOptions
        {
            Width = settings.Width,
            Height = settings.Height,
            Title = "Domora 3D",
            ScreenshotPath = settings.Screenshot,
            MsaaSamples = settings.Msaa,
            FrameCount = settings.Frames,
            RenderContinuously = settings.RenderContinuously,
            ReportFrames = settings.ReportFrames,
            WriteFrameReport = Log.Info,
            BuildOverlay = frame =>
            {
                tessellator!.Build(frame, geometry!);
                return geometry;
            },
            ReportError = message =>
            {
                setUp.Wait();
                Log.Error(message);
            },
            GlyphAtlas = atlas,
            ProgramCacheFolder = UserFolders.Cache() is { } cache ? Path.Combine(cache, "programs") : null,

            // The module's font manager installs the text system's defaults from content.
            InstallDefaultFont = false,
        };
        using var signals = new QuitSignals(world);
        try
        {
            return ExitCodes.For(module.RunWindow(
                options,
                beforeBoot: d =>
                {
                    setUp.Wait();
                    tessellator = new OverlayTessellator(d.Fonts, atlas);
                    geometry = tessellator.CreateGeometry();
                    host = run.CreateHost(world);
                    host.Attach(module);
                },
                afterBoot: _ => PlayerRun.Started(module, host!, input)));
        }
        finally
        {
            host?.Dispose();
        }
    }
}
