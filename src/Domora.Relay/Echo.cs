namespace Domora.Relay;

/// <summary>
/// Values a peer sent (codes, origins, frames) are echoed into log lines and error messages cut to
/// <see cref="MaxChars"/> characters, so a hostile peer cannot write megabytes into the log with one line.
/// </summary>
internal static class Echo
{
    /// <summary>Most characters of a peer's value that a line repeats.</summary>
    public const int MaxChars = 120;

    /// <summary>The value, or its first <see cref="MaxChars"/> characters with the full length said.</summary>
    public static string Cut(string value)
    {
        if (value.Length <= MaxChars)
        {
            return value;
        }

        var keep = char.IsHighSurrogate(value[MaxChars - 1]) ? MaxChars - 1 : MaxChars;
        return $"{value[..keep]}… ({value.Length} characters)";
    }
}
