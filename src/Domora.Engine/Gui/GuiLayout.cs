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

/// <summary>An open vertical group: where it started and the index of its box command, or -1 without a box.</summary>
internal readonly record struct LayoutGroup(int BoxIndex, float StartY);

/// <summary>Automatic layout inside a <see cref="Gui.BeginArea"/> area: elements stack vertically.</summary>
public static class GuiLayout
{
    /// <summary>Line height of a laid-out label for a style: the font size plus padding.</summary>
    public static float LineHeight(GuiStyle style) => style.FontSize + 8f;

    public static void BeginVertical()
    {
        // Vertical stacking is the only direction the overlay uses, so a plain group only brackets elements.
        var cursor = Cursor();
        Gui.CurrentFrame.Groups.Push(new LayoutGroup(-1, cursor.Y));
    }

    /// <summary>Starts a vertical group drawn as a box (in the current tint) around the elements it holds.</summary>
    public static void BeginVertical(GuiStyle boxStyle)
    {
        var cursor = Cursor();
        var frame = Gui.CurrentFrame;
        frame.Groups.Push(new LayoutGroup(frame.Commands.Count, cursor.Y));
        frame.Add(new OverlayCommand(OverlayCommandKind.Box, new Rect(cursor.Area.X, cursor.Y, cursor.Area.Width, 0f), null, boxStyle, frame.Tint));
    }

    /// <summary>Ends the innermost group; a boxed group's box now spans what the group laid out.</summary>
    public static void EndVertical()
    {
        var cursor = Cursor();
        var frame = Gui.CurrentFrame;
        if (frame.Groups.Count == 0)
        {
            throw new InvalidOperationException("EndVertical without a matching BeginVertical");
        }

        var group = frame.Groups.Pop();
        if (group.BoxIndex >= 0)
        {
            var box = frame.Commands[group.BoxIndex];
            frame.Replace(group.BoxIndex, box with { Rect = box.Rect with { Height = cursor.Y - group.StartY } });
        }
    }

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
