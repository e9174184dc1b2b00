using Domora.Engine.Maths;

namespace Domora.Engine.Gui;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

/// <summary>How overlay text is drawn: size in pixels, weight, alignment and colour.</summary>
public sealed class GuiStyle
{
    public int FontSize { get; set; } = 14;

    public FontStyle FontStyle { get; set; } = FontStyle.Normal;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public Color TextColor { get; set; } = Color.White;

    public bool WordWrap { get; set; }

    public GuiStyle Clone() => (GuiStyle)MemberwiseClone();

    /// <summary>The default skin's label style.</summary>
    public static GuiStyle DefaultLabel => new() { FontSize = 14, Alignment = TextAnchor.UpperLeft, TextColor = Color.White, WordWrap = true };

    /// <summary>The default skin's box style (text centred at the top).</summary>
    public static GuiStyle DefaultBox => new() { FontSize = 14, Alignment = TextAnchor.UpperCenter, TextColor = Color.White };
}
