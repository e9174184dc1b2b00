namespace Domora.Engine.Input;

/// <summary>Engine key codes: letters are their lower-case character codes, digits theirs.</summary>
public static class KeyCodes
{
    public const int Backspace = 8;
    public const int Tab = 9;
    public const int Return = 13;
    public const int Escape = 27;
    public const int Space = 32;
    public const int Delete = 127;
    public const int UpArrow = 273;
    public const int DownArrow = 274;
    public const int RightArrow = 275;
    public const int LeftArrow = 276;
    public const int RightShift = 303;
    public const int LeftShift = 304;
    public const int RightControl = 305;
    public const int LeftControl = 306;
    public const int RightAlt = 307;
    public const int LeftAlt = 308;
    public const int F1 = 282;
    public const int F12 = 293;

    /// <summary>The code of a letter or digit key.</summary>
    public static int Of(char c) => char.ToLowerInvariant(c);
}
