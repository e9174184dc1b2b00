using Domora.Engine.Gui;
using Domora.Engine.Maths;

namespace Domora.Engine.Desktop.Hosting;

/// <summary>
/// What a host app draws of its own around the 3D view in a window the runner opened: fills, boxes and
/// labels in window pixels from the top-left, recorded afresh for every presented frame and drawn over
/// the whole window after the 3D view.
/// </summary>
public sealed class HostInterfaceCanvas
{
    private readonly List<OverlayCommand> _commands = new();

    /// <summary>The window's drawable size this frame.</summary>
    public int Width { get; private set; }

    /// <summary>The window's drawable height this frame.</summary>
    public int Height { get; private set; }

    /// <summary>The commands recorded this frame, in order.</summary>
    public IReadOnlyList<OverlayCommand> Commands => _commands;

    /// <summary>Fills a rectangle with one colour.</summary>
    public void Fill(Rect rect, Color color) => _commands.Add(new OverlayCommand(OverlayCommandKind.Fill, rect, null, null, color));

    /// <summary>A box of the default skin with optional text.</summary>
    public void Box(Rect rect, string text = "") => _commands.Add(new OverlayCommand(OverlayCommandKind.Box, rect, text, GuiStyle.DefaultBox, Color.White));

    /// <summary>Text in a rectangle, in the style's colour.</summary>
    public void Label(Rect rect, string text, GuiStyle? style = null)
    {
        var s = style ?? GuiStyle.DefaultLabel;
        _commands.Add(new OverlayCommand(OverlayCommandKind.Label, rect, text, s, s.TextColor));
    }

    internal void Begin(int width, int height)
    {
        _commands.Clear();
        Width = width;
        Height = height;
    }
}
