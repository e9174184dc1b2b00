using Domora.Engine.Core;
using Domora.Engine.Desktop.Gl;
using Domora.Engine.Desktop.Overlay;
using Domora.Engine.Desktop.Text;
using Domora.Engine.Desktop.TextRendering;
using Domora.Engine.Gui;
using Domora.Engine.Rendering;
using Domora.Engine.Text;
using Silk.NET.OpenGL;

namespace Domora.Engine.Desktop.Hosting;

/// <summary>
/// Runs a world's frames in an OpenGL context the host app owns (its own window, its own toolkit): the
/// world renders into a frame of its own and each drawn frame is copied into a rectangle of the host's
/// framebuffer, around which the host draws what it likes. The host keeps its loop, its events and its
/// buffer swap; every member must be called on the thread where the host's context is current.
/// </summary>
public sealed class ContextFrameRunner : IDisposable
{
    private readonly GL _gl;
    private readonly GlBackend _backend;
    private readonly OverlayRenderer _overlay;
    private readonly OverlayTessellator _tessellator;
    private readonly OverlayGeometry _geometry;
    private readonly FontLibrary _fonts;
    private readonly TextMeasurer? _measurer;
    private readonly TextElementFeature _text;
    private readonly IDisposable _rendering;
    private readonly IDisposable _overlayPresenting;

    /// <summary>Sets the world up to render in the current context; compiles every shader asset.</summary>
    /// <param name="getProcAddress">The host's OpenGL function loader (SDL_GL_GetProcAddress, glfwGetProcAddress, wglGetProcAddress, …); OpenGL 3.3 core or later.</param>
    /// <param name="viewport">Where the view goes in the host's framebuffer, pixels from its top-left.</param>
    /// <exception cref="InvalidOperationException">A shader asset or the fonts cannot be loaded; the message says which.</exception>
    public ContextFrameRunner(World world, Func<string, nint> getProcAddress, ViewportRect viewport, int msaaSamples = 4)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        Viewport = viewport;
        _gl = GL.GetApi(getProcAddress);
        _fonts = FontLibrary.LoadDefault();
        if (TextSettings.Measurer is null)
        {
            TextSettings.Measurer = _measurer = new TextMeasurer(_fonts);
        }

        _backend = new GlBackend(_gl, viewport.Width, viewport.Height, samples: msaaSamples, ownsWindow: false);
        _overlay = new OverlayRenderer(_gl);
        _tessellator = new OverlayTessellator(_fonts);
        _geometry = _tessellator.CreateGeometry();
        Pipeline = new ForwardRenderer(_backend);
        _text = new TextElementFeature(_fonts, _tessellator.Atlas);
        Pipeline.AddFeature(_text);
        if (ShaderLibraryCompilation.CompileAll(_backend) is { } failure)
        {
            Dispose();
            throw new InvalidOperationException(failure);
        }

        world.Screen.SetSize(viewport.Width, viewport.Height);
        _rendering = Pipeline.Attach(world);
        _overlayPresenting = world.UsePresentOverlay(DrawOverlay);
    }

    /// <summary>The world this runner renders.</summary>
    public World World { get; }

    /// <summary>The pipeline that renders the world's cameras (add render features here).</summary>
    public ForwardRenderer Pipeline { get; }

    /// <summary>Where the view goes in the host's framebuffer; set it when the host's layout changes (the world's screen follows).</summary>
    public ViewportRect Viewport { get; private set; }

    /// <summary>Moves or resizes the view in the host's framebuffer.</summary>
    public void Resize(ViewportRect viewport)
    {
        Viewport = viewport;
        World.Screen.SetSize(viewport.Width, viewport.Height);
        World.MarkFrameDirty();
    }

    /// <summary>
    /// Runs one frame of <paramref name="deltaSeconds"/> and copies it into the viewport of the bound-by-
    /// default framebuffer (0) of <paramref name="framebufferHeight"/> pixels. Returns whether the frame
    /// drew: a frame with nothing new copies nothing, and the host's own framebuffer keeps the last copy
    /// only if the host does not clear it (redraw the host's frame then, or call <see cref="World.MarkFrameDirty"/>).
    /// </summary>
    public bool RunFrame(float deltaSeconds, int framebufferHeight)
    {
        World.RunFrame(deltaSeconds);
        if (!World.LastFrameDrawn)
        {
            return false;
        }

        _backend.PresentTo(Viewport.X, framebufferHeight - Viewport.Y - Viewport.Height, Viewport.Width, Viewport.Height);
        return true;
    }

    /// <summary>Releases the view's GL objects and detaches it from the world; with the host's context current.</summary>
    public void Dispose()
    {
        _overlayPresenting?.Dispose();
        _rendering?.Dispose();
        Pipeline.RemoveFeature(_text);
        _overlay.Dispose();
        _backend.Dispose();
        if (_measurer is not null && ReferenceEquals(TextSettings.Measurer, _measurer))
        {
            TextSettings.Measurer = null;
        }

        _fonts.Dispose();
    }

    private void DrawOverlay(OverlayFrame frame)
    {
        _tessellator.Build(frame, _geometry);
        _backend.BindFrameForOverlay();
        _overlay.Draw(_geometry, _backend.FrameWidth, _backend.FrameHeight);
    }
}
