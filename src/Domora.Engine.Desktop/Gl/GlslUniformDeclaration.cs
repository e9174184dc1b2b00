namespace Domora.Engine.Desktop.Gl;

/// <summary>
/// Finds a uniform's declaration and the uses of a name ("uniform mat4 _ObjectToWorld;", any white space between the words)
/// in GLSL source by scanning, so that the instanced variants need no regular expression engine
/// (its assembly and its compiled matchers would be resident for two searches at start-up).
/// </summary>
internal static class GlslUniformDeclaration
{
    private const string Keyword = "uniform";

    /// <summary>Where the first declaration of the uniform <paramref name="name"/> of <paramref name="type"/> starts and how long it is, to its semicolon; null when there is none.</summary>
    public static (int Start, int Length)? Find(string source, string type, string name)
    {
        for (var start = source.IndexOf(Keyword, StringComparison.Ordinal); start >= 0; start = source.IndexOf(Keyword, start + 1, StringComparison.Ordinal))
        {
            var at = start + Keyword.Length;
            if (SkipWord(source, SkipSpace(source, at, required: true), type) is { } afterType
                && SkipWord(source, SkipSpace(source, afterType, required: true), name) is { } afterName
                && SkipSpace(source, afterName, required: false) is { } semicolon
                && semicolon < source.Length && source[semicolon] == ';')
            {
                return (start, semicolon + 1 - start);
            }
        }

        return null;
    }

    /// <summary>
    /// <paramref name="source"/> with its first declaration of the uniform replaced by <paramref name="replacement"/>;
    /// null when it declares no such uniform.
    /// </summary>
    public static string? Replace(string source, string type, string name, string replacement) =>
        Find(source, type, name) is var (start, length) ? string.Concat(source.AsSpan(0, start), replacement, source.AsSpan(start + length)) : null;

    /// <summary>How often <paramref name="name"/> stands in <paramref name="source"/> as a whole identifier.</summary>
    public static int CountName(string source, string name)
    {
        var count = 0;
        for (var at = source.IndexOf(name, StringComparison.Ordinal); at >= 0; at = source.IndexOf(name, at + name.Length, StringComparison.Ordinal))
        {
            if (IsWholeIdentifier(source, at, name.Length))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// <paramref name="source"/> with every "mat3(<paramref name="name"/>)" (any white space inside) replaced by
    /// <paramref name="replacement"/>, and how many there were.
    /// </summary>
    public static (string Source, int Count) ReplaceUpper3x3(string source, string name, string replacement)
    {
        const string Constructor = "mat3";
        var result = new System.Text.StringBuilder(source.Length);
        var copied = 0;
        var count = 0;
        for (var at = source.IndexOf(Constructor, StringComparison.Ordinal); at >= 0; at = source.IndexOf(Constructor, at + 1, StringComparison.Ordinal))
        {
            if (!IsWholeIdentifier(source, at, Constructor.Length)
                || SkipChar(source, SkipSpace(source, at + Constructor.Length, required: false), '(') is not { } open
                || SkipSpace(source, open, required: false) is not { } nameAt
                || SkipWord(source, nameAt, name) is not { } afterName
                || !IsWholeIdentifier(source, nameAt, name.Length)
                || SkipChar(source, SkipSpace(source, afterName, required: false), ')') is not { } end)
            {
                continue;
            }

            result.Append(source, copied, at - copied).Append(replacement);
            copied = end;
            count++;
        }

        return (result.Append(source, copied, source.Length - copied).ToString(), count);
    }

    private static bool IsWholeIdentifier(string source, int start, int length) =>
        (start == 0 || !IsIdentifierChar(source[start - 1])) && (start + length >= source.Length || !IsIdentifierChar(source[start + length]));

    private static bool IsIdentifierChar(char c) => char.IsAsciiLetterOrDigit(c) || c == '_';

    private static int? SkipChar(string source, int? from, char expected) =>
        from is { } at && at < source.Length && source[at] == expected ? at + 1 : null;

    private static int? SkipSpace(string source, int? from, bool required)
    {
        if (from is not { } at)
        {
            return null;
        }

        var end = at;
        while (end < source.Length && char.IsWhiteSpace(source[end]))
        {
            end++;
        }

        return required && end == at ? null : end;
    }

    private static int? SkipWord(string source, int? from, string word) =>
        from is { } at && source.AsSpan(at).StartsWith(word, StringComparison.Ordinal) ? at + word.Length : null;
}
