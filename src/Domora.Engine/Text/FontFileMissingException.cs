namespace Domora.Engine.Text;

/// <summary>A font file that the text system needs is not where it is expected; the message names the file.</summary>
public sealed class FontFileMissingException : FileNotFoundException
{
    public FontFileMissingException(string path)
        : base($"font file not found: {path}", path)
    {
    }
}
