using System.Numerics;
using Domora.Engine.Gui;

namespace Domora.Engine.Text;

/// <summary>Tells how much room text takes, without drawing it; the renderer of the platform provides it.</summary>
public interface ITextMeasurer
{
    /// <summary>
    /// Width and height of <paramref name="text"/> at <paramref name="fontSize"/>, in the units of the
    /// size (overlay pixels or world units). With <paramref name="maxWidth"/> above zero, lines wrap at
    /// that width. The default font is used when <paramref name="font"/> is null.
    /// </summary>
    Vector2 Measure(string text, FontAsset? font, float fontSize, FontStyle style = FontStyle.Normal, float maxWidth = 0f);

    /// <summary>Size of overlay text in a style, wrapped at <paramref name="maxWidth"/> when the style wraps.</summary>
    Vector2 MeasureLabel(string text, GuiStyle style, float maxWidth = 0f) =>
        Measure(text, null, style.FontSize, style.FontStyle, style.WordWrap ? maxWidth : 0f);
}
