using Domora.Engine.Gui;

namespace Domora.Engine.Desktop.Text;

internal static class FontStyleExtensions
{
    /// <summary>Italic is drawn upright: the shipped fonts have no italic design.</summary>
    public static bool IsBold(this FontStyle style) => style is FontStyle.Bold or FontStyle.BoldAndItalic;
}
