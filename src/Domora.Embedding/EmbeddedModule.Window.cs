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

    /// <summary>
    /// Sets the module's 3D view up in the OpenGL context the host made current on this thread (the host's
    /// own window or toolkit), in <paramref name="viewport"/> of its framebuffer, with the module's render
    /// features. The host then runs each frame with <see cref="ContextFrameRunner.RunFrame"/> on this thread
    /// and swaps its buffers itself; pointer input goes into <c>World.Input</c> in the view's pixels.
    /// </summary>
    /// <param name="getProcAddress">The host's OpenGL function loader; OpenGL 3.3 core or later.</param>
    /// <param name="viewport">Where the view goes in the host's framebuffer, pixels from its top-left.</param>
    /// <param name="msaaSamples">Samples per pixel of the view's anti-aliased edges, as many as the driver offers up to this; 0 turns it off.</param>
    public ContextFrameRunner OpenView(Func<string, nint> getProcAddress, ViewportRect viewport, int msaaSamples = 4)
    {
        var view = new ContextFrameRunner(World, getProcAddress, viewport, msaaSamples);
        ModulePipeline.Configure(view.Pipeline);
        return view;
    }
}
