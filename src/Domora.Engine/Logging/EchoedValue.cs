namespace Domora.Engine.Logging;

/// <summary>
/// How refusal, warning and failure lines quote the value they refuse: whole up to
/// <see cref="MaxChars"/> characters, else its start and its length, so a hostile or broken value of
/// megabytes cannot turn into a log line of megabytes.
/// </summary>
public static class EchoedValue
{
    /// <summary>The most characters of a value that a refusal, warning or failure line quotes.</summary>
    public const int MaxChars = 256;

    /// <summary><paramref name="text"/> whole when short enough, else its first characters and "… (N characters)".</summary>
    public static string Cut(string? text)
    {
        if (text is null || text.Length <= MaxChars)
        {
            return text ?? "";
        }

        // Never half a surrogate pair.
        var keep = char.IsHighSurrogate(text[MaxChars - 1]) ? MaxChars - 1 : MaxChars;
        return string.Concat(text.AsSpan(0, keep), $"… ({text.Length} characters)");
    }

    /// <summary>
    /// The exception as its own text gives it (type, message, stack), with a long message cut: a
    /// parser's message quotes the input it stopped at (a JSON path of a megabyte-long name).
    /// </summary>
    public static string Describe(Exception ex)
    {
        var message = ex.Message;
        if (message.Length <= MaxChars)
        {
            return ex.ToString();
        }

        var described = $"{ex.GetType().FullName}: {Cut(message)}";
        return ex.StackTrace is { } stack ? described + Environment.NewLine + stack : described;
    }
}
