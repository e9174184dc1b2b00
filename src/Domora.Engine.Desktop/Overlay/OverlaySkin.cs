using Domora.Engine.Maths;

namespace Domora.Engine.Desktop.Overlay;

/// <summary>How the default skin draws a box: a translucent dark panel inside a one-pixel light border.</summary>
public static class OverlaySkin
{
    public static Color BoxPanel => new(0.1f, 0.1f, 0.1f, 0.7f);

    public static Color BoxBorder => new(0.85f, 0.85f, 0.85f, 0.8f);

    /// <summary>Space between a box's edge and its text, in pixels.</summary>
    public const float BoxPadding = 4f;
}
