using Domora.Engine.Desktop.Text;

namespace Domora.Engine.Desktop.Tests.Text;

/// <summary>The shipped fonts, opened once for the whole run: they are read-only once loaded.</summary>
internal static class TestFonts
{
    private static readonly Lazy<FontLibrary> _library = new(FontLibrary.LoadDefault);

    public static FontLibrary Library => _library.Value;

    public static string Path(string file) => System.IO.Path.Combine(FontLibrary.DefaultDirectory, file);
}
