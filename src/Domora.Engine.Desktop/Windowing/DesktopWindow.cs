using Domora.Engine.Desktop.Platform;
using Domora.Engine.Desktop.Sdl;
using Domora.Engine.Platform;
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Domora.Engine.Desktop.Windowing;

/// <summary>
/// A resizable, high-density SDL window with an OpenGL 3.3 core context current on the creating
/// thread. SDL's synthesis of mouse events from touches and of touches from the mouse is off, so the
/// touch package sees each device once.
/// </summary>
public sealed unsafe class DesktopWindow : IDisposable
{
    private SDL_Window* _window;
    private SDL_GLContextState* _context;

    private DesktopWindow(SDL_Window* window, SDL_GLContextState* context, GL gl)
    {
        _window = window;
        _context = context;
        Gl = gl;
        Id = SDL_GetWindowID(window);
    }

    /// <summary>The GL functions of this window's context.</summary>
    public GL Gl { get; }

    internal SDL_WindowID Id { get; }

    /// <summary>Creates the window and its context; throws <see cref="SdlException"/> naming the SDL call that failed.</summary>
    public static DesktopWindow Create(string title, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"window size must be positive, got {width}x{height}");
        }

        DriverHeapTuning.Apply();
        SdlLog.RouteToEngineLog();
        WaylandLog.RouteToEngineLog();
        SdlCheck.Ok(SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0"));
        SdlCheck.Ok(SDL_SetHint(SDL_HINT_MOUSE_TOUCH_EVENTS, "0"));
        SdlCheck.Ok(SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO));
        SDL_Window* window = null;
        try
        {
            SdlCheck.Ok(SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3));
            SdlCheck.Ok(SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3));
            SdlCheck.Ok(SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE));
            SdlCheck.Ok(SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1));

            // Everything is drawn into the backend's own frame target, which has its depth and stencil;
            // the window's framebuffer only receives the finished frame, so it goes without (a depth
            // buffer the size of the window otherwise, never read).
            SdlCheck.Ok(SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 0));
            SdlCheck.Ok(SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 0));
            var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
            window = SdlCheck.NotNull(SDL_CreateWindow(title, width, height, flags));
            var context = SdlCheck.NotNull(SDL_GL_CreateContext(window));
            SdlCheck.Ok(SDL_GL_MakeCurrent(window, context));

            // The frame loop paces itself; a blocking swap would pace twice.
            SDL_GL_SetSwapInterval(0);
            var gl = GL.GetApi(name => SDL_GL_GetProcAddress(name));
            return new DesktopWindow(window, context, gl);
        }
        catch
        {
            if (window != null)
            {
                SDL_DestroyWindow(window);
            }

            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
            throw;
        }
    }

    /// <summary>The drawable size in pixels.</summary>
    public (int Width, int Height) PixelSize
    {
        get
        {
            int w, h;
            SdlCheck.Ok(SDL_GetWindowSizeInPixels(_window, &w, &h));
            return (w, h);
        }
    }

    /// <summary>The window size in screen units (points), which mouse coordinates use.</summary>
    public (int Width, int Height) Size
    {
        get
        {
            int w, h;
            SdlCheck.Ok(SDL_GetWindowSize(_window, &w, &h));
            return (w, h);
        }
    }

    /// <summary>Pixels per screen unit.</summary>
    public float PixelDensity => SDL_GetWindowPixelDensity(_window) is var d and > 0f ? d : 1f;

    /// <summary>Density in dots per inch: the display's scale over the 96 DPI desktop baseline, else <see cref="ScreenState.DefaultDpi"/>.</summary>
    public float Dpi => SDL_GetWindowDisplayScale(_window) is var s and > 0f ? ScreenState.DefaultDpi * s : ScreenState.DefaultDpi;

    /// <summary>The resolution of the display the window is on, or null when SDL reports none.</summary>
    public Resolution? DisplayResolution
    {
        get
        {
            var display = SDL_GetDisplayForWindow(_window);
            var mode = display == 0 ? null : SDL_GetCurrentDisplayMode(display);
            return mode == null ? null : new Resolution(mode->w, mode->h);
        }
    }

    /// <summary>Sets the window size in screen units.</summary>
    public void SetSize(int width, int height) =>
        SdlCheck.Ok(SDL_SetWindowSize(_window, width, height));

    /// <summary>Swaps the long and short side when they disagree with <paramref name="orientation"/>; true when it did.</summary>
    public bool ReshapeFor(ScreenOrientation orientation)
    {
        var (w, h) = Size;
        var portrait = orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
        var landscape = orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
        if ((portrait && w > h) || (landscape && h > w))
        {
            SetSize(h, w);
            return true;
        }

        return false;
    }

    /// <summary>Makes this window's context current on the calling thread.</summary>
    public void MakeCurrent() => SdlCheck.Ok(SDL_GL_MakeCurrent(_window, _context));

    /// <summary>Shows the default framebuffer.</summary>
    public void Swap() => SdlCheck.Ok(SDL_GL_SwapWindow(_window));

    public void Dispose()
    {
        if (_window == null)
        {
            return;
        }

        SDL_GL_DestroyContext(_context);
        SDL_DestroyWindow(_window);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
        _window = null;
        _context = null;
    }
}
