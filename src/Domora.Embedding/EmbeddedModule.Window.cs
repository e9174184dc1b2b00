using Domora.Engine.Desktop.Hosting;
using Domora.Engine.Touch;

namespace Domora.Embedding;

// Frames in a desktop window that the kit opens, with the 3D view in all of it or in a viewport of it.
public sealed partial class EmbeddedModule
{
    /// <summary>
    /// Opens a window and runs the module in it on the calling thread (the frame thread) until the window
    /// closes, the application quits or the options' frame count ran; then runs the quit steps and closes
    /// the window. The boot (<see cref="Boot"/>) runs on a worker thread while the window opens, between
    /// <paramref name="beforeBoot"/> and <paramref name="afterBoot"/>; the module's render features are
    /// added once the window is open. With <see cref="WindowFrameRunnerOptions.Viewport"/> the 3D view
    /// takes that rectangle and the host draws the rest (<see cref="WindowFrameRunnerOptions.DrawHostInterface"/>).
    /// </summary>
    /// <returns>How the run ended; a failure's one line went to <see cref="WindowFrameRunnerOptions.ReportError"/>.</returns>
    public WindowRunResult RunWindow(WindowFrameRunnerOptions? options = null, Action<WindowFrameRunner>? beforeBoot = null, Action<WindowFrameRunner>? afterBoot = null)
    {
        // A desktop window always has a mouse, also when the module poses as a phone (an Android platform).
        TouchPackage.UseMouse = true;
        TouchPackage.Simulation.Enabled = true;
        var runner = new WindowFrameRunner(World, options);
        try
        {
            return runner.Run(
                start: r => ModulePipeline.Configure(r.Pipeline),
                prepare: r =>
                {
                    beforeBoot?.Invoke(r);
                    Boot();
                    afterBoot?.Invoke(r);
                });
        }
        finally
        {
            // The runner ran the quit steps when its frames ended; after a failure there is nothing to quit.
            _shutDown = true;
            ReleaseChannel();
        }
    }
}
