using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;

namespace Domora.Engine.Gui;

/// <summary>
/// An on-screen rectangle laid out against its parent's rectangle (the nearest ancestor with a
/// <see cref="RectTransform"/>, else the whole screen): anchors pick a sub-rectangle of the parent (0
/// to 1 per axis), and the lower-left and upper-right offsets move the corners from there. Screen
/// points are pixels from the lower-left, y up, as for an overlay with no camera.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the lower-left corner from the lower-left anchor, in pixels.</summary>
    public Vector2 OffsetMin { get; set; } = new(-50f, -50f);

    /// <summary>Offset of the upper-right corner from the upper-right anchor, in pixels.</summary>
    public Vector2 OffsetMax { get; set; } = new(50f, 50f);

    /// <summary>The point the rectangle's local positions are measured from, 0 to 1 per axis of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The rectangle on the screen.</summary>
    public Rect ScreenRect
    {
        get
        {
            var parent = ParentScreenRect();
            var min = new Vector2(parent.X, parent.Y) + AnchorMin * new Vector2(parent.Width, parent.Height) + OffsetMin;
            var max = new Vector2(parent.X, parent.Y) + AnchorMax * new Vector2(parent.Width, parent.Height) + OffsetMax;
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>The rectangle in its own local space: relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var r = ScreenRect;
            return new Rect(-Pivot.X * r.Width, -Pivot.Y * r.Height, r.Width, r.Height);
        }
    }

    /// <summary>The pivot's screen point.</summary>
    public Vector2 PivotScreenPoint
    {
        get
        {
            var r = ScreenRect;
            return new Vector2(r.X + Pivot.X * r.Width, r.Y + Pivot.Y * r.Height);
        }
    }

    /// <summary>A screen point as a position relative to the pivot.</summary>
    public Vector2 ScreenPointToLocalPoint(Vector2 screenPoint) => screenPoint - PivotScreenPoint;

    private Rect ParentScreenRect()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectTransform>() is { } parent)
            {
                return parent.ScreenRect;
            }
        }

        var screen = World.Current.Screen;
        return new Rect(0f, 0f, screen.Width, screen.Height);
    }
}
