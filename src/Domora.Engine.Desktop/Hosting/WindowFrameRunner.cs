using System.Diagnostics;
using System.Globalization;
using Domora.Engine.Core;
using Domora.Engine.Desktop.Gl;
using Domora.Engine.Desktop.Overlay;
using Domora.Engine.Desktop.Text;
using Domora.Engine.Desktop.TextRendering;
using Domora.Engine.Desktop.Windowing;
using Domora.Engine.Gui;
using Domora.Engine.Hosting;
using Domora.Engine.Platform;
using Domora.Engine.Rendering;
using Domora.Engine.Text;

namespace Domora.Engine.Desktop.Hosting;

/// <summary>
/// Runs a world in a desktop window: opens the window and its GL context, renders the world's
/// cameras through a forward pipeline on the GL backend (with the world's text elements), draws the
/// overlay, pumps window events into the world and paces the frames. While the window opens, shader
/// assets, fonts and the caller's preparation load on worker threads; the frames run on the thread
/// that calls <see cref="Run"/>.
/// </summary>
public sealed class WindowFrameRunner
{
    private readonly WindowFrameRunnerOptions _options;
    private DesktopWindow? _window;
    private GlBackend? _backend;
    private OverlayRenderer? _overlay;
    private SdlEventPump? _pump;
    private ForwardRenderer? _pipeline;
    private FontLibrary? _fonts;
    private FontLibrary? _ownedFonts;
    private Task<DateTime>? _processStart;
    private TextMeasurer? _measurer;
    private TextElementFeature? _textFeature;
    private IDisposable? _rendering;
    private IDisposable? _overlayPresenting;
    private HostInterfaceCanvas? _hostCanvas;
    private OverlayTessellator? _hostTessellator;
    private OverlayGeometry? _hostGeometry;
    private (int Width, int Height, byte[] Pixels)? _lastWindow;

    public WindowFrameRunner(World world, WindowFrameRunnerOptions? options = null)
    {
        World = world;
        _options = options ?? new WindowFrameRunnerOptions();
    }

    public World World { get; }

    /// <summary>The pipeline that renders the cameras; available from the start callback on (features are added here).</summary>
    public ForwardRenderer Pipeline => _pipeline ?? throw new InvalidOperationException("the pipeline exists once Run has opened the window");

    /// <summary>Frames the last <see cref="Run"/> stepped (see <see cref="World.FramesDrawn"/> for those it presented).</summary>
    public int FramesRun { get; private set; }

    /// <summary>Time from the process start to the first presented frame, once there was one.</summary>
    public TimeSpan? TimeToFirstFrame { get; private set; }

    /// <summary>
    /// The fonts of the run: the given ones or the shipped ones. Available from the prepare callback on.
    /// </summary>
    public FontLibrary Fonts => _fonts ?? throw new InvalidOperationException("the fonts are loaded once Run has started");

    /// <summary>
    /// Opens the window while <paramref name="prepare"/> builds what needs no window (the scene, the
    /// module's start-up) on a worker thread, then calls <paramref name="start"/> on this thread (add
    /// render features there), compiles every shader, runs the frames, writes the screenshot, runs the
    /// quit notifications and closes the window. Returns how the run ended; a failure has reported one line through
    /// <see cref="WindowFrameRunnerOptions.ReportError"/>.
    /// </summary>
    /// <remarks>
    /// The prepare callback owns the world until the window is open: it runs with the world's
    /// synchronisation context (continuations are pumped by the first frame), the text measurer and
    /// default font are installed before it, and the screen takes the window's real size after it.
    /// </remarks>
    public WindowRunResult Run(Action<WindowFrameRunner>? start = null, Action<WindowFrameRunner>? prepare = null)
    {
        World.Current = World;

        // Reading the shader assets and building the scene overlap the window's creation, which spends
        // its time in the video driver.
        _ = Task.Run(() => ShaderLibrary.All);

        // Asking the system when the process started takes milliseconds: not on the first frame's path.
        _processStart ??= Task.Run(() => Process.GetCurrentProcess().StartTime.ToUniversalTime());
        var orientationBeforePreparing = World.Screen.Orientation;
        var preparing = Task.Run(() => Prepare(prepare));
        try
        {
            try
            {
                Open();
            }
            catch (Exception ex)
            {
                // The world is not torn down under a preparation still at work.
                preparing.Wait();
                return Fail(WindowRunOutcome.WindowFailed, $"error: cannot open the window: {ex.Message}");
            }

            if (preparing.GetAwaiter().GetResult() is { } prepareFailure)
            {
                return Fail(prepareFailure.Outcome, prepareFailure.Message);
            }

            AttachToWorld(orientationBeforePreparing);
            try
            {
                AddTextFeature();
            }
            catch (InvalidOperationException ex)
            {
                // The text shader asset is missing.
                return Fail(WindowRunOutcome.ShaderFailed, $"error: {ex.Message}");
            }

            try
            {
                start?.Invoke(this);
            }
            catch (Exception ex)
            {
                return Fail(WindowRunOutcome.RunFailed, $"error: start-up failed: {ex.Message}");
            }

            if (ShaderLibraryCompilation.CompileAll(_backend!) is { } shaderError)
            {
                return Fail(WindowRunOutcome.ShaderFailed, $"error: {shaderError}");
            }

            try
            {
                World.RenderContinuously = _options.RenderContinuously;
                var loop = new PacedFrameLoop(World, _options.FramesPerSecond)
                {
                    BeforeFrame = _pump!.Pump,
                    AfterFrame = Present,
                    Report = _options.ReportFrames ? new FrameReport(_options.WriteFrameReport) : null,
                };
                FramesRun = loop.Run(_options.FrameCount);
            }
            catch (Exception ex)
            {
                return Fail(WindowRunOutcome.RunFailed, $"error: the frame loop stopped: {ex.Message}");
            }

            World.Shutdown();
            if (_backend!.ShaderFailure is { } failure)
            {
                return Fail(WindowRunOutcome.ShaderFailed, $"error: {failure.Message}");
            }

            if (_options.ScreenshotPath is { } path && FramesRun > 0)
            {
                try
                {
                    // With a viewport the screenshot is the whole window, the host's interface included.
                    if (_lastWindow is var (width, height, pixels))
                    {
                        FrameCapture.WritePng(path, width, height, pixels);
                    }
                    else
                    {
                        FrameCapture.WritePng(path, _backend.FrameWidth, _backend.FrameHeight, _backend.ReadFrame());
                    }
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    return Fail(WindowRunOutcome.ScreenshotFailed, $"error: cannot write the screenshot {path}: {ex.Message}");
                }
            }

            return WindowRunResult.Ended(World.Application.ExitCode);
        }
        finally
        {
            Close();
        }
    }

    // Touches the window and GL only: the world belongs to the preparation meanwhile.
    private void Open()
    {
        _window = DesktopWindow.Create(_options.Title, _options.Width, _options.Height);
        var (w, h) = _window.PixelSize;
        var view = _options.Viewport?.Invoke(w, h) ?? ViewportRect.Whole(w, h);
        _backend = new GlBackend(_window.Gl, view.Width, view.Height, _options.ProgramCacheFolder, _options.MsaaSamples);
        _overlay = new OverlayRenderer(_window.Gl, _options.ProgramCacheFolder);
        _pipeline = new ForwardRenderer(_backend);
    }

    private Failure? Prepare(Action<WindowFrameRunner>? prepare)
    {
        try
        {
            _fonts = _options.Fonts ?? FontLibrary.LoadDefault();
        }
        catch (FontFileMissingException ex)
        {
            return new Failure(WindowRunOutcome.RunFailed, $"error: {ex.Message}");
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return new Failure(WindowRunOutcome.RunFailed, $"error: cannot load the fonts: {ex.Message}");
        }

        _ownedFonts = _options.Fonts is null ? _fonts : null;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(World.Context);
        try
        {
            InstallTextDefaults(_fonts);
            prepare?.Invoke(this);
            return null;
        }
        catch (Exception ex)
        {
            return new Failure(WindowRunOutcome.RunFailed, $"error: start-up failed: {ex.Message}");
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    // Text can be measured, and has a default font, from the prepare callback on.
    private void InstallTextDefaults(FontLibrary fonts)
    {
        if (TextSettings.Measurer is null)
        {
            TextSettings.Measurer = _measurer = new TextMeasurer(fonts);
        }

        if (_options.InstallDefaultFont && !EngineObject.Alive(TextSettings.DefaultFontAsset))
        {
            var regular = FontLibrary.BuiltInAsset(FontLibrary.RegularFile);
            regular.Bold = FontLibrary.BuiltInAsset(FontLibrary.BoldFile);
            TextSettings.DefaultFontAsset = regular;
        }
    }

    // Once both the window and the preparation are done: the world sees the window and renders into it.
    private void AttachToWorld(ScreenOrientation orientationBeforePreparing)
    {
        _pump = new SdlEventPump(_window!, World) { Viewport = _options.Viewport, PressedOutside = _options.PressedOutsideView };
        World.Screen.OrientationChanged += Reshape;

        // An orientation the preparation asked for reshapes the window now that there is one.
        if (World.Screen.Orientation != orientationBeforePreparing)
        {
            _window!.ReshapeFor(World.Screen.Orientation);
        }

        _pump.RefreshScreen();
        _rendering = _pipeline!.Attach(World);
        _overlayPresenting = World.UsePresentOverlay(DrawOverlay);
    }

    // Text elements draw in every world the host runs.
    private void AddTextFeature()
    {
        _textFeature = new TextElementFeature(_fonts!, _options.GlyphAtlas ?? new GlyphAtlas());
        _pipeline!.AddFeature(_textFeature);
    }

    private void Present()
    {
        // A frame with nothing new leaves the window showing the last one.
        if (!World.LastFrameDrawn)
        {
            return;
        }

        var (w, h) = _window!.PixelSize;
        if (_options.Viewport is null)
        {
            _backend!.PresentTo(w, h);
        }
        else
        {
            PresentInViewport(w, h);
        }

        _window.Swap();
        if (TimeToFirstFrame is null)
        {
            // Presented means drawn, not merely queued.
            _window.Gl.Finish();
            TimeToFirstFrame = DateTime.UtcNow - _processStart!.GetAwaiter().GetResult();
            if (_options.ReportFirstFrame)
            {
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame: {TimeToFirstFrame.Value.TotalMilliseconds:F0} ms"));
            }
        }

        // A shader that fails during a frame is as fatal as one that fails before the first.
        if (_backend!.ShaderFailure is not null)
        {
            World.Application.RequestQuit(World.Application.ExitCode);
        }
    }

    // The window around the view is the host's: cleared, then its interface drawn over the whole window.
    private void PresentInViewport(int windowWidth, int windowHeight)
    {
        var view = _pump!.CurrentViewport;
        var gl = _window!.Gl;
        gl.BindFramebuffer(Silk.NET.OpenGL.FramebufferTarget.Framebuffer, 0);
        gl.Viewport(0, 0, (uint)windowWidth, (uint)windowHeight);
        gl.Disable(Silk.NET.OpenGL.EnableCap.ScissorTest);
        gl.ClearColor(0f, 0f, 0f, 1f);
        gl.Clear(Silk.NET.OpenGL.ClearBufferMask.ColorBufferBit);
        _backend!.PresentTo(view.X, windowHeight - view.Y - view.Height, view.Width, view.Height);
        if (_options.DrawHostInterface is { } draw)
        {
            _hostCanvas ??= new HostInterfaceCanvas();
            _hostTessellator ??= new OverlayTessellator(_fonts!, _options.GlyphAtlas);
            _hostGeometry ??= _hostTessellator.CreateGeometry();
            _hostCanvas.Begin(windowWidth, windowHeight);
            draw(_hostCanvas);
            _hostTessellator.Build(_hostCanvas.Commands, _hostGeometry);
            gl.BindFramebuffer(Silk.NET.OpenGL.FramebufferTarget.Framebuffer, 0);
            gl.Viewport(0, 0, (uint)windowWidth, (uint)windowHeight);
            _overlay!.Draw(_hostGeometry, windowWidth, windowHeight);
        }

        if (_options.ScreenshotPath is not null)
        {
            _lastWindow = (windowWidth, windowHeight, ReadWindow(gl, windowWidth, windowHeight));
        }

        // Drawing past the backend left other GL state bound than it remembers.
        _backend.BindFrameForOverlay();
    }

    // The back buffer before the swap: what the window is about to show.
    private static unsafe byte[] ReadWindow(Silk.NET.OpenGL.GL gl, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        gl.BindFramebuffer(Silk.NET.OpenGL.FramebufferTarget.Framebuffer, 0);
        gl.PixelStore(Silk.NET.OpenGL.PixelStoreParameter.PackAlignment, 1);
        fixed (byte* p = pixels)
        {
            gl.ReadPixels(0, 0, (uint)width, (uint)height, Silk.NET.OpenGL.PixelFormat.Rgba, Silk.NET.OpenGL.PixelType.UnsignedByte, p);
        }

        return pixels;
    }

    private void DrawOverlay(OverlayFrame frame)
    {
        if (_options.BuildOverlay?.Invoke(frame) is { } geometry)
        {
            _backend!.BindFrameForOverlay();
            _overlay!.Draw(geometry, _backend.FrameWidth, _backend.FrameHeight);
        }
    }

    private void Reshape(ScreenOrientation orientation)
    {
        if (_window!.ReshapeFor(orientation))
        {
            _pump!.RefreshScreen();
        }
    }

    private WindowRunResult Fail(WindowRunOutcome outcome, string message)
    {
        _options.ReportError(message);
        return new WindowRunResult(outcome);
    }

    private void Close()
    {
        if (_window is not null)
        {
            World.Screen.OrientationChanged -= Reshape;
            _rendering?.Dispose();
            _overlayPresenting?.Dispose();
            if (_textFeature is not null)
            {
                _pipeline!.RemoveFeature(_textFeature);
                _textFeature = null;
            }

            _overlay?.Dispose();
            _backend?.Dispose();
            _window.Dispose();
            _window = null;
        }

        // The measurer goes with the fonts it reads.
        if (_measurer is not null && ReferenceEquals(TextSettings.Measurer, _measurer))
        {
            TextSettings.Measurer = null;
        }

        _measurer = null;
        _ownedFonts?.Dispose();
        _ownedFonts = null;
    }

    private readonly record struct Failure(WindowRunOutcome Outcome, string Message);
}
