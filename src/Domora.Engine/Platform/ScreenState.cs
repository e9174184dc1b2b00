namespace Domora.Engine.Platform;

/// <summary>
/// The screen of one world: the drawable size, the display's resolution and density, the orientation
/// and which automatic rotations are allowed. The desktop window feeds it and follows orientation changes.
/// </summary>
public sealed class ScreenState
{
    private ScreenOrientation _orientation = ScreenOrientation.LandscapeLeft;

    /// <summary>Density used when the display reports none.</summary>
    public const float DefaultDpi = 96f;

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public float Dpi { get; set; } = DefaultDpi;

    /// <summary>Resolution of the display the window is on.</summary>
    public Resolution CurrentResolution { get; set; } = new(1920, 1080);

    public bool AutorotateToPortrait { get; set; } = true;

    public bool AutorotateToPortraitUpsideDown { get; set; } = true;

    public bool AutorotateToLandscapeLeft { get; set; } = true;

    public bool AutorotateToLandscapeRight { get; set; } = true;

    /// <summary>Raised when the orientation is set; the desktop window reshapes itself.</summary>
    public event Action<ScreenOrientation>? OrientationChanged;

    public ScreenOrientation Orientation
    {
        get => _orientation;
        set
        {
            _orientation = value;
            OrientationChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the drawable size in pixels (the window reports resizes here).</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"screen size must be positive, got {width}x{height}");
        }

        if (Width != width || Height != height)
        {
            Width = width;
            Height = height;
            Core.World.MarkCurrentFrameDirty();
        }
    }
}
