using Domora.Engine.Desktop.Text;

namespace Domora.Engine.Desktop.Tests.Text;

/// <summary>The shipped fonts, opened once for the whole run: they are read-only once loaded.</summary>
internal static class TestFonts
{
    private static readonly Lazy<FontLibrary> _library = new(FontLibrary.LoadDefault);

    // The built-in fonts written out once, for the tests that open fonts from files.
    private static readonly Lazy<string> Files = new(() =>
    {
        var folder = Directory.CreateTempSubdirectory("domora-test-fonts-").FullName;
        foreach (var file in new[] { FontLibrary.RegularFile, FontLibrary.BoldFile, FontLibrary.CjkFile })
        {
            File.WriteAllBytes(System.IO.Path.Combine(folder, file), FontLibrary.ReadBuiltIn(file));
        }

        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        return folder;
    });

    public static FontLibrary Library => _library.Value;

    public static string Path(string file) => System.IO.Path.Combine(Files.Value, file);
}
