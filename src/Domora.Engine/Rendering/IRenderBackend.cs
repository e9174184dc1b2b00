using Domora.Engine.Maths;

namespace Domora.Engine.Rendering;

/// <summary>The target of the camera being rendered: its texture (null for the screen), size and pixel rectangle.</summary>
public readonly record struct CameraTarget(RenderTexture? Texture, int Width, int Height, Rect PixelRect);

/// <summary>
/// Executes recorded command lists: the GL executor on the desktop, a recording backend in tests.
/// Lists run in the order they are handed over; a backend may keep no reference to a list after
/// <see cref="Execute"/> returns, since the list goes back to its pool.
/// </summary>
public interface IRenderBackend
{
    /// <summary>A frame starts; the screen has this size in pixels.</summary>
    void BeginFrame(int screenWidth, int screenHeight);

    /// <summary>A camera starts: "camera target" means <paramref name="target"/> until <see cref="EndCamera"/>.</summary>
    void BeginCamera(in CameraTarget target);

    void Execute(CommandList list);

    /// <summary>The camera is done; temporary render textures still held are released.</summary>
    void EndCamera();

    void EndFrame();
}
