using System.Diagnostics;
using System.Globalization;
using Domora.Engine.Core;
using Domora.Engine.Desktop.Gl;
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
public sealed class DesktopHost
{
    /// <summary>Exit code when the window or its OpenGL context cannot be created.</summary>
    public const int ExitWindowFailed = 2;

    /// <summary>Exit code when a shader asset cannot be read, compiled or linked.</summary>
    public const int ExitShaderFailed = 3;

    /// <summary>Exit code when the screenshot cannot be written.</summary>
    public const int ExitScreenshotFailed = 4;

    /// <summary>Exit code when the start callback or the frame loop throws.</summary>
    public const int ExitRunFailed = 1;

    private readonly DesktopHostOptions _options;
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

    public DesktopHost(World world, DesktopHostOptions? options = null)
    {
        World = world;
        _options = options ?? new DesktopHostOptions();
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
    /// quit notifications and closes the window. Returns the application's exit code, or one of the
    /// Exit* codes after reporting one line through <see cref="DesktopHostOptions.ReportError"/>.
    /// </summary>
    /// <remarks>
    /// The prepare callback owns the world until the window is open: it runs with the world's
    /// synchronisation context (continuations are pumped by the first frame), the text measurer and
    /// default font are installed before it, and the screen takes the window's real size after it.
    /// </remarks>
    public int Run(Action<DesktopHost>? start = null, Action<DesktopHost>? prepare = null)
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
                return Fail(ExitWindowFailed, $"error: cannot open the window: {ex.Message}");
            }

            if (preparing.GetAwaiter().GetResult() is { } prepareFailure)
            {
                return Fail(prepareFailure.Code, prepareFailure.Message);
            }

            AttachToWorld(orientationBeforePreparing);
            try
            {
                AddTextFeature();
            }
            catch (InvalidOperationException ex)
            {
                // The text shader asset is missing.
                return Fail(ExitShaderFailed, $"error: {ex.Message}");
            }

            try
            {
                start?.Invoke(this);
            }
            catch (Exception ex)
            {
                return Fail(ExitRunFailed, $"error: start-up failed: {ex.Message}");
            }

            if (CompileShaders() is { } shaderError)
            {
                return Fail(ExitShaderFailed, $"error: {shaderError}");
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
                return Fail(ExitRunFailed, $"error: the frame loop stopped: {ex.Message}");
            }

            World.Shutdown();
            if (_backend!.ShaderFailure is { } failure)
            {
                return Fail(ExitShaderFailed, $"error: {failure.Message}");
            }

            if (_options.ScreenshotPath is { } path && FramesRun > 0)
            {
                try
                {
                    FrameCapture.WritePng(path, _backend.FrameWidth, _backend.FrameHeight, _backend.ReadFrame());
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    return Fail(ExitScreenshotFailed, $"error: cannot write the screenshot {path}: {ex.Message}");
                }
            }

            return World.Application.ExitCode;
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
        _backend = new GlBackend(_window.Gl, w, h, _options.ProgramCacheFolder, _options.MsaaSamples);
        _overlay = new OverlayRenderer(_window.Gl, _options.ProgramCacheFolder);
        _pipeline = new ForwardRenderer(_backend);
    }

    private Failure? Prepare(Action<DesktopHost>? prepare)
    {
        try
        {
            _fonts = _options.Fonts ?? FontLibrary.LoadDefault();
        }
        catch (FontFileMissingException ex)
        {
            return new Failure(ExitRunFailed, $"error: {ex.Message}");
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return new Failure(ExitRunFailed, $"error: cannot load the fonts: {ex.Message}");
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
            return new Failure(ExitRunFailed, $"error: start-up failed: {ex.Message}");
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
        _pump = new SdlEventPump(_window!, World);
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

    private string? CompileShaders()
    {
        var shaders = ShaderLibrary.All;
        if (ShaderLibrary.Failures is [var first, ..])
        {
            return first;
        }

        try
        {
            foreach (var shader in shaders)
            {
                _backend!.Compile(shader);
            }
        }
        catch (ShaderCompilationException ex)
        {
            return ex.Message;
        }

        return null;
    }

    private void Present()
    {
        // A frame with nothing new leaves the window showing the last one.
        if (!World.LastFrameDrawn)
        {
            return;
        }

        var (w, h) = _window!.PixelSize;
        _backend!.PresentTo(w, h);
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
        if (_backend.ShaderFailure is not null)
        {
            World.Application.RequestQuit(ExitShaderFailed);
        }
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

    private int Fail(int code, string message)
    {
        _options.ReportError(message);
        return code;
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

    private readonly record struct Failure(int Code, string Message);
}
