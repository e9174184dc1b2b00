using Domora.Engine.Maths;

namespace Domora.Engine.Gui;

public enum OverlayCommandKind
{
    /// <summary>Text in a rectangle with a style.</summary>
    Label,

    /// <summary>A box of the default skin: a translucent dark panel with a light border, and optional text.</summary>
    Box,

    /// <summary>A rectangle filled with one colour.</summary>
    Fill,
}

/// <summary>One recorded overlay drawing command; rectangles are pixels from the top-left, y down.</summary>
public readonly record struct OverlayCommand(OverlayCommandKind Kind, Rect Rect, string? Text, GuiStyle? Style, Color Color);

/// <summary>
/// The overlay drawing commands of one frame, recorded by the immediate-mode <see cref="Gui"/> calls
/// during the overlay pass; the desktop renderer draws them and tests read them.
/// </summary>
public sealed class OverlayFrame
{
    private readonly List<OverlayCommand> _commands = new();
    private readonly List<Rect> _blockers = new();
    private readonly Stack<Rect> _areas = new();

    public IReadOnlyList<OverlayCommand> Commands => _commands;

    /// <summary>Screen size when the frame was recorded.</summary>
    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>Tint multiplied into every command recorded after it is set.</summary>
    public Color Tint { get; set; } = Color.White;

    internal bool Recording { get; private set; }

    internal Stack<Rect> Areas => _areas;

    internal LayoutCursor? Layout { get; set; }

    internal Stack<LayoutGroup> Groups { get; } = new();

    internal void Begin(int width, int height)
    {
        _commands.Clear();
        _areas.Clear();
        Groups.Clear();
        Layout = null;
        Tint = Color.White;
        ScreenWidth = width;
        ScreenHeight = height;
        Recording = true;
    }

    internal void End() => Recording = false;

    internal void Add(in OverlayCommand command) => _commands.Add(command);

    internal void Replace(int index, in OverlayCommand command) => _commands[index] = command;

    /// <summary>Registers a rectangle that a user-interface panel other than the overlay commands covers, for good.</summary>
    public void AddBlocker(Rect rect) => _blockers.Add(rect);

    /// <summary>
    /// Whether <paramref name="topLeftPoint"/> (pixels from the top-left) falls on a box, a fill, a
    /// label's rectangle or a registered panel of the last recorded frame.
    /// </summary>
    public bool IsPointerOverUserInterface(System.Numerics.Vector2 topLeftPoint)
    {
        foreach (var c in _commands)
        {
            if (c.Rect.Contains(topLeftPoint))
            {
                return true;
            }
        }

        foreach (var r in _blockers)
        {
            if (r.Contains(topLeftPoint))
            {
                return true;
            }
        }

        return false;
    }
}
