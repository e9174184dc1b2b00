using System.Numerics;
using Domora.Engine.Gui;
using Domora.Engine.Text;

namespace Domora.Engine.Desktop.Text;

/// <summary>Measures text with the same layout that draws it; install it as <see cref="TextSettings.Measurer"/>.</summary>
public sealed class TextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    private readonly TextLayout _layout = new();

    public Vector2 Measure(string text, FontAsset? font, float fontSize, FontStyle style = FontStyle.Normal, float maxWidth = 0f)
    {
        _layout.Layout(fonts.TypefaceFor(font), text ?? string.Empty, fontSize, style.IsBold(), maxWidth);
        return new Vector2(_layout.Width, _layout.Height);
    }
}
