namespace Domora.Engine.Desktop.Gl;

/// <summary>
/// Finds a uniform's declaration ("uniform mat4 _ObjectToWorld;", any white space between the words)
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
