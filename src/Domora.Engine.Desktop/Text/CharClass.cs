namespace Domora.Engine.Desktop.Text;

/// <summary>What a character means to line breaking.</summary>
internal enum CharClass
{
    Other,
    Space,
    Newline,

    /// <summary>Ideographs, kana, Hangul and full-width forms: a line may break on either side.</summary>
    Cjk,

    /// <summary>Closing punctuation: never starts a line.</summary>
    Closing,

    /// <summary>Opening punctuation: never ends a line.</summary>
    Opening,
}

internal static class CharClasses
{
    private const string ClosingMarks = "，。、；：？！）》」』】〕〉〗〙〛”’…‥·・～ー｝］．%,.;:!?)]}";
    private const string OpeningMarks = "（《「『【〔〈〖〘〚“‘［｛([{";

    public static CharClass Of(int codepoint)
    {
        switch (codepoint)
        {
            case '\n':
                return CharClass.Newline;
            case ' ' or '\t' or 0x3000:
                return CharClass.Space;
        }

        if (codepoint <= 0xFFFF)
        {
            var c = (char)codepoint;
            if (ClosingMarks.Contains(c))
            {
                return CharClass.Closing;
            }

            if (OpeningMarks.Contains(c))
            {
                return CharClass.Opening;
            }
        }

        return IsCjk(codepoint) ? CharClass.Cjk : CharClass.Other;
    }

    /// <summary>Whether a line may start at a character given the one before it (spaces are handled by the caller).</summary>
    public static bool CanBreakBetween(CharClass before, CharClass after)
    {
        if (after is CharClass.Space or CharClass.Closing || before == CharClass.Opening)
        {
            return false;
        }

        if (before is CharClass.Space or CharClass.Cjk || after == CharClass.Cjk)
        {
            return true;
        }

        return after == CharClass.Opening && before == CharClass.Closing;
    }

    private static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF // radicals, CJK punctuation, kana, ideographs
            or >= 0xAC00 and <= 0xD7AF // Hangul syllables
            or >= 0xF900 and <= 0xFAFF // compatibility ideographs
            or >= 0xFF00 and <= 0xFFEF // full-width forms
            or >= 0x20000 and <= 0x3FFFF; // supplementary ideographs
}
