using Domora.Engine.Gui;
using Domora.Engine.Maths;
using Domora.Engine.Platform;

namespace Zanto.Cameras;

public partial class CameraOrthoBase
{
    /// <summary>
    /// Draws the safety view's frame while this mode is in view: the screen rectangle around its
    /// corners, outlined with lines of <see cref="safetyFrameLineWidth"/> pixels in <see cref="safetyFrameColor"/>.
    /// </summary>
    protected override void OnGUI()
    {
        if (!showSafetyFrame || !HasSafetyView || cam is null)
        {
            return;
        }

        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var corner in safetyViewCorners!)
        {
            var p = cam.WorldToScreenPoint(corner);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                return;
            }

            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }

        // Screen points run up from the bottom; the overlay runs down from the top.
        var top = Screen.Height - maxY;
        var height = maxY - minY;
        var width = maxX - minX;
        var line = safetyFrameLineWidth;
        Gui.FillRect(new Rect(minX, top, width, line), safetyFrameColor);
        Gui.FillRect(new Rect(minX, top + height - line, width, line), safetyFrameColor);
        Gui.FillRect(new Rect(minX, top, line, height), safetyFrameColor);
        Gui.FillRect(new Rect(maxX - line, top, line, height), safetyFrameColor);
    }
}
