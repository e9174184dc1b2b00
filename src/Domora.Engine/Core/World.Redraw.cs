using Domora.Engine.Gui;
using Domora.Engine.Maths;

namespace Domora.Engine.Core;

// Drawing on demand: every frame steps, but the cameras and the overlay are drawn only when
// something could have changed what is on screen.
public sealed partial class World
{
    private readonly List<Func<bool>> _redrawChecks = new();
    private readonly List<DrawnOverlayCommand> _drawnOverlay = new();
    private Color _drawnOverlayTint;

    // The first frame always draws.
    private bool _frameDirty = true;

    /// <summary>Whether every frame draws, dirty or not; off (the default) draws only frames marked dirty.</summary>
    public bool RenderContinuously { get; set; }

    /// <summary>Whether the last frame drew the cameras and the overlay (the host presents only then).</summary>
    public bool LastFrameDrawn { get; private set; }

    /// <summary>Frames that drew since the world was made.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Frames that stepped but had nothing to draw.</summary>
    public long FramesSkipped { get; private set; }

    /// <summary>
    /// Makes the next frame draw. Changes of transforms, renderers, materials, cameras, lights and
    /// text make this call themselves; code that changes what is drawn any other way calls it.
    /// </summary>
    public void MarkFrameDirty() => _frameDirty = true;

    /// <summary>Marks the current world's frame dirty, when there is a world.</summary>
    public static void MarkCurrentFrameDirty() => _current?.MarkFrameDirty();

    /// <summary>
    /// Adds a check asked once per frame, before drawing, whether what it watches changed since it was
    /// last asked (state that callers may change without telling anyone, such as arrays they own).
    /// </summary>
    public void AddRedrawCheck(Func<bool> changed) => _redrawChecks.Add(changed);

    /// <summary>Removes a check that <see cref="AddRedrawCheck"/> added.</summary>
    public void RemoveRedrawCheck(Func<bool> changed) => _redrawChecks.Remove(changed);

    // Every check is asked each frame (not just until one says yes), so each keeps its own state current.
    private bool DecideDraw()
    {
        var draw = _frameDirty || RenderContinuously || Tweens.ActiveCount > 0;
        foreach (var changed in _redrawChecks)
        {
            try
            {
                draw |= changed();
            }
            catch (Exception ex)
            {
                LogFailure(ex);
                draw = true;
            }
        }

        return draw;
    }

    private bool OverlayChanged()
    {
        var commands = Overlay.Commands;
        if (commands.Count != _drawnOverlay.Count || Overlay.Tint != _drawnOverlayTint)
        {
            return true;
        }

        for (var i = 0; i < commands.Count; i++)
        {
            if (DrawnOverlayCommand.Of(commands[i]) != _drawnOverlay[i])
            {
                return true;
            }
        }

        return false;
    }

    private void KeepDrawnOverlay()
    {
        _drawnOverlay.Clear();
        foreach (var command in Overlay.Commands)
        {
            _drawnOverlay.Add(DrawnOverlayCommand.Of(command));
        }

        _drawnOverlayTint = Overlay.Tint;
    }

    private void CountFrame(bool drawn)
    {
        LastFrameDrawn = drawn;
        if (drawn)
        {
            FramesDrawn++;
        }
        else
        {
            FramesSkipped++;
        }
    }

    // An overlay command as it looked when drawn: styles are made anew each frame (and may be changed
    // in place), so their values are kept, not the objects.
    private readonly record struct DrawnOverlayCommand(
        OverlayCommandKind Kind,
        Rect Rect,
        string? Text,
        Color Color,
        bool Styled,
        int FontSize,
        FontStyle FontStyle,
        TextAnchor Alignment,
        Color TextColor,
        bool WordWrap)
    {
        public static DrawnOverlayCommand Of(in OverlayCommand c) => c.Style is { } s
            ? new(c.Kind, c.Rect, c.Text, c.Color, true, s.FontSize, s.FontStyle, s.Alignment, s.TextColor, s.WordWrap)
            : new(c.Kind, c.Rect, c.Text, c.Color, false, 0, default, default, default, false);
    }
}
