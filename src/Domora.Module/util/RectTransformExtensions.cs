using System.Numerics;
using Domora.Engine.Gui;
using Domora.Engine.Rendering;

namespace Zanto.Designer;

/// <summary>Size and position helpers on on-screen rectangles.</summary>
public static class RectTransformExtensions
{
    /// <summary>
    /// A screen point as a position inside <paramref name="rt"/> (x, y, 0). The rectangles are overlay
    /// rectangles that lie on the screen itself, so the camera does not change the result.
    /// </summary>
    public static Vector3 ScreenPointToRectTransformPosition(this RectTransform rt, Vector2 screenPoint, Camera? cam)
    {
        var local = rt.ScreenPointToLocalPoint(screenPoint);
        return new Vector3(local.X, local.Y, 0f);
    }

    public static float GetWidth(this RectTransform trans) => trans.Rect.Width;

    public static float GetHeight(this RectTransform trans) => trans.Rect.Height;

    /// <summary>Resizes the rectangle around its pivot.</summary>
    public static void SetSize(this RectTransform trans, Vector2 newSize)
    {
        var r = trans.Rect;
        var d = newSize - new Vector2(r.Width, r.Height);
        var pivot = trans.Pivot;
        trans.OffsetMin -= new Vector2(d.X * pivot.X, d.Y * pivot.Y);
        trans.OffsetMax += new Vector2(d.X * (1f - pivot.X), d.Y * (1f - pivot.Y));
    }

    /// <summary>Resizes the rectangle's height around its pivot, keeping its width.</summary>
    public static void SetHeight(this RectTransform trans, float newSize) => trans.SetSize(new Vector2(trans.GetWidth(), newSize));
}
