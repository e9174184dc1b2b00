/// <summary>A reference screen that line widths are given against: pixels and pixel density.</summary>
public readonly struct ReferenceResolution
{
    public readonly float width;
    public readonly float height;
    public readonly float dpi;

    public ReferenceResolution(float width, float height, float dpi)
    {
        this.width = width;
        this.height = height;
        this.dpi = dpi;
    }

    /// <summary>Width over height.</summary>
    public float AspectRatio => width / height;
}
