using Domora.Engine.Maths;

namespace Domora.Engine.Gui;

/// <summary>Where the next automatically laid out element goes inside an area.</summary>
internal sealed class LayoutCursor(Rect area, LayoutCursor? parent)
{
    public LayoutCursor? Parent { get; } = parent;

    public Rect Area { get; } = area;

    public float Y { get; set; } = area.Y;

    public Rect Next(float height)
    {
        var r = new Rect(Area.X, Y, Area.Width, height);
        Y += height;
        return r;
    }
}

/// <summary>Automatic layout inside a <see cref="Gui.BeginArea"/> area: elements stack vertically.</summary>
public static class GuiLayout
{
    /// <summary>Line height of a laid-out label for a style: the font size plus padding.</summary>
    public static float LineHeight(GuiStyle style) => style.FontSize + 8f;

    public static void BeginVertical()
    {
        // Vertical stacking is the only direction the overlay uses, so a group only brackets elements.
        _ = Cursor();
    }

    public static void EndVertical() => _ = Cursor();

    public static void Space(float pixels) => Cursor().Y += pixels;

    public static void Label(string text, GuiStyle? style = null, float? height = null)
    {
        var s = style ?? GuiStyle.DefaultLabel;
        var r = Cursor().Next(height ?? LineHeight(s));
        Gui.CurrentFrame.Add(new OverlayCommand(OverlayCommandKind.Label, r, text, s, s.TextColor * Gui.CurrentFrame.Tint));
    }

    public static void Box(string text, float height)
    {
        var r = Cursor().Next(height);
        Gui.CurrentFrame.Add(new OverlayCommand(OverlayCommandKind.Box, r, text, GuiStyle.DefaultBox, Gui.CurrentFrame.Tint));
    }

    private static LayoutCursor Cursor() =>
        Gui.CurrentFrame.Layout ?? throw new InvalidOperationException("automatic layout needs an enclosing BeginArea");
}
