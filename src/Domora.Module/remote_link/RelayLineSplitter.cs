using System.Text;

/// <summary>
/// Turns the bytes of one relay connection into complete lines. One stateful UTF-8 decoder lives as
/// long as the connection, so a character whose bytes two reads split arrives whole. A line longer
/// than the limit is dropped up to its line feed instead of being held.
/// </summary>
internal sealed class RelayLineSplitter(int maxLineChars)
{
    private readonly Decoder decoder = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false).GetDecoder();
    private readonly StringBuilder pending = new();
    private char[] chars = new char[4096 + 4];
    private bool discarding;

    /// <summary>Characters of the unfinished last line.</summary>
    public int PendingLength => pending.Length;

    /// <summary>
    /// Decodes <paramref name="bytes"/>, adds every completed non-empty line to <paramref name="lines"/>
    /// in order, and returns how many lines were refused for their length.
    /// </summary>
    public int Feed(ReadOnlySpan<byte> bytes, List<string> lines)
    {
        var needed = decoder.GetCharCount(bytes, flush: false);
        if (needed > chars.Length)
        {
            chars = new char[needed];
        }

        var count = decoder.GetChars(bytes, chars, flush: false);
        var refused = 0;
        var start = 0;
        for (var i = 0; i < count; i++)
        {
            if (chars[i] != '\n')
            {
                continue;
            }

            refused += Append(start, i - start);
            if (!discarding && pending.Length > 0)
            {
                lines.Add(pending.ToString());
            }

            pending.Clear();
            discarding = false;
            start = i + 1;
        }

        return refused + Append(start, count - start);
    }

    private int Append(int start, int length)
    {
        if (discarding || length == 0)
        {
            return 0;
        }

        if (pending.Length + length > maxLineChars)
        {
            pending.Clear();
            discarding = true;
            return 1;
        }

        pending.Append(chars, start, length);
        return 0;
    }
}
