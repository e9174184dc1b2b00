using Domora.Engine.Core;
using Domora.Engine.Maths;

namespace Domora.Engine.Gui;

/// <summary>
/// Immediate-mode overlay drawing, valid during a behaviour's OnGUI. Rectangles are screen pixels
/// from the top-left, y down, and are offset by the enclosing layout area.
/// </summary>
public static class Gui
{
    private static OverlayFrame Frame
    {
        get
        {
            var frame = World.Current.Overlay;
            if (!frame.Recording)
            {
                throw new InvalidOperationException("overlay drawing is only possible during the overlay pass (OnGUI)");
            }

            return frame;
        }
    }

    /// <summary>Tint colour multiplied into everything drawn after it is set, until the pass ends.</summary>
    public static Color Color
    {
        get => Frame.Tint;
        set => Frame.Tint = value;
    }

    public static void Label(Rect rect, string text, GuiStyle? style = null)
    {
        var f = Frame;
        var s = style ?? GuiStyle.DefaultLabel;
        f.Add(new OverlayCommand(OverlayCommandKind.Label, Offset(f, rect), text, s, s.TextColor * f.Tint));
    }

    /// <summary>A box of the default skin with optional text.</summary>
    public static void Box(Rect rect, string text = "")
    {
        var f = Frame;
        f.Add(new OverlayCommand(OverlayCommandKind.Box, Offset(f, rect), text, GuiStyle.DefaultBox, f.Tint));
    }

    /// <summary>Fills the rectangle with <paramref name="color"/> (times the tint).</summary>
    public static void FillRect(Rect rect, Color color)
    {
        var f = Frame;
        f.Add(new OverlayCommand(OverlayCommandKind.Fill, Offset(f, rect), null, null, color * f.Tint));
    }

    /// <summary>Starts a layout area: later rectangles and layout groups are relative to it.</summary>
    public static void BeginArea(Rect rect)
    {
        var f = Frame;
        var absolute = Offset(f, rect);
        f.Areas.Push(absolute);
        f.Layout = new LayoutCursor(absolute, f.Layout);
    }

    public static void EndArea()
    {
        var f = Frame;
        if (f.Areas.Count == 0)
        {
            throw new InvalidOperationException("EndArea without a matching BeginArea");
        }

        f.Areas.Pop();
        f.Layout = f.Layout?.Parent;
    }

    private static Rect Offset(OverlayFrame f, Rect rect)
    {
        if (f.Areas.Count == 0)
        {
            return rect;
        }

        var area = f.Areas.Peek();
        return rect with { X = rect.X + area.X, Y = rect.Y + area.Y };
    }

    internal static OverlayFrame CurrentFrame => Frame;
}
