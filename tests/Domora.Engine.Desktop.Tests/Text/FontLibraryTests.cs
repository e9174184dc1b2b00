/*
 * Checks how fonts are opened: a file missing from a library folder or behind a font asset, bytes
 * that are no font, and the typeface a library builds for an asset. The missing-file tests work in
 * a temporary folder, new for each test case because xUnit constructs the class per case and calls
 * Dispose after it. The typeface test uses the shared TestFonts.Library instead, and unloads only
 * the asset it made itself.
 */
using Domora.Engine.Desktop.Text;
using Domora.Engine.Text;

namespace Domora.Engine.Desktop.Tests.Text;

/// <summary>Opening the shipped fonts and the typefaces of font assets.</summary>
public sealed class FontLibraryTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("domora-fonts-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(FontLibrary.RegularFile)]
    [InlineData(FontLibrary.BoldFile)]
    [InlineData(FontLibrary.CjkFile)]
    public void AMissingFontFileIsNamedInTheError(string missing)
    {
        // Copies the two other fonts, so the file under test is the one thing Load can complain
        // about.
        foreach (var file in new[] { FontLibrary.RegularFile, FontLibrary.BoldFile, FontLibrary.CjkFile }.Where(f => f != missing))
        {
            File.Copy(TestFonts.Path(file), Path.Combine(_folder, file));
        }

        var error = Assert.Throws<FontFileMissingException>(() => FontLibrary.Load(_folder));

        var path = Path.Combine(_folder, missing);
        Assert.Equal($"font file not found: {path}", error.Message);
        Assert.Equal(path, error.FileName);
    }

    [Fact]
    public void AFontAssetFromAMissingFileNamesTheFile()
    {
        var path = Path.Combine(_folder, "ZantoSans-Medium.ttf");

        var error = Assert.Throws<FontFileMissingException>(() => FontAsset.FromFile(path));

        Assert.Equal($"font file not found: {path}", error.Message);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13 })]
    public void BytesThatAreNotAFontAreRefused(byte[] data)
    {
        var error = Assert.Throws<InvalidDataException>(() => new FontAsset("icon", data));

        // The name given to the constructor leads the message, and empty data is refused in the
        // same words as foreign bytes.
        Assert.Equal("icon is not a TrueType or OpenType font file", error.Message);
    }

    [Fact]
    public void AFontAssetIsDrawnWithItsOwnFontFirstAndTheShippedFontsAfterIt()
    {
        var bold = FontAsset.FromFile(TestFonts.Path(FontLibrary.BoldFile), "ZantoSans_Demibold");

        // Fallbacks pointing back at the font itself must not loop.
        bold.Fallbacks.Add(bold);
        var typeface = TestFonts.Library.TypefaceFor(bold);

        Assert.Equal("ZantoSans_Demibold", typeface.Primary.Name);
        // The asset's own family plus the default ones: the self-reference in Fallbacks must not
        // add another.
        Assert.Equal(1 + TestFonts.Library.Default.Families.Count, typeface.Families.Count);
        Assert.Same(typeface.Primary, typeface.Resolve('A', bold: false).Face);
        Assert.Same(TestFonts.Library.Default.Families[1].Regular, typeface.Resolve('正', bold: false).Face);
        // A second request returns the same typeface object, yet after Unload the library must
        // answer with its default instead of that earlier result.
        Assert.Same(typeface, TestFonts.Library.TypefaceFor(bold));

        bold.Unload();
        Assert.False(bold.IsAlive);
        Assert.Same(TestFonts.Library.Default, TestFonts.Library.TypefaceFor(bold));
    }
}
