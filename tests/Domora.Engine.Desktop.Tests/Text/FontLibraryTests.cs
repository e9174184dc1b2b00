/*
 * Checks how fonts are opened, how failures name the font at fault, and which face draws a given
 * character. The failure tests fill a temporary folder with a chosen set of shipped fonts, or
 * none, and compare the exact error text. The remaining tests use the real fonts: one compares a
 * mapped file with the same file read into memory, down to the pixels that Coverage rasterizes,
 * and one follows a font asset's fallback order until it is unloaded.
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
        // Copies the other two fonts, so the one under test is the single reason for Load to fail.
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
        // Nothing is copied into the folder in this test, so the path cannot exist.
        var path = Path.Combine(_folder, "ZantoSans-Medium.ttf");

        var error = Assert.Throws<FontFileMissingException>(() => FontAsset.FromFile(path));

        Assert.Equal($"font file not found: {path}", error.Message);
    }

    /// <summary>
    /// Covers empty data and the opening bytes of a PNG, a real file format that is not a font.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13 })]
    public void BytesThatAreNotAFontAreRefused(byte[] data)
    {
        var error = Assert.Throws<InvalidDataException>(() => new FontAsset("icon", data));

        Assert.Equal("icon is not a TrueType or OpenType font file", error.Message);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13 })]
    public void AShippedFontFileThatIsNotAFontIsNamedInTheError(byte[] data)
    {
        // The bold and CJK files are genuine, so the error has to come from the regular file
        // written below.
        foreach (var file in new[] { FontLibrary.BoldFile, FontLibrary.CjkFile })
        {
            File.Copy(TestFonts.Path(file), Path.Combine(_folder, file));
        }

        File.WriteAllBytes(Path.Combine(_folder, FontLibrary.RegularFile), data);

        var error = Assert.Throws<InvalidDataException>(() => FontLibrary.Load(_folder));

        Assert.Equal($"{FontLibrary.RegularFile} could not be opened as a TrueType or OpenType font", error.Message);
    }

    [Theory]
    [InlineData(FontLibrary.RegularFile, 'A')]
    [InlineData(FontLibrary.CjkFile, '正')]
    public void AMappedFontFileDrawsAsItsBytesDo(string file, char character)
    {
        using var mapped = FontFace.FromFile(TestFonts.Path(file), file);
        using var read = new FontFace(file, File.ReadAllBytes(TestFonts.Path(file)));

        Assert.Equal((read.Ascent, read.Descent, read.LineGap, read.UnitsPerEm), (mapped.Ascent, mapped.Descent, mapped.LineGap, mapped.UnitsPerEm));
        var glyph = read.GlyphIndex(character);
        // Index 0 is the missing-glyph slot in TrueType and OpenType fonts; without this check
        // both faces could agree on a placeholder.
        Assert.NotEqual(0, glyph);
        Assert.Equal(glyph, mapped.GlyphIndex(character));
        Assert.Equal(read.BitmapBox(glyph, read.ScaleForEm(32)), mapped.BitmapBox(glyph, mapped.ScaleForEm(32)));
        Assert.Equal(Coverage(read, glyph), Coverage(mapped, glyph));
    }

    [Fact]
    public void AFontAssetIsDrawnWithItsOwnFontFirstAndTheShippedFontsAfterIt()
    {
        var bold = FontAsset.FromFile(TestFonts.Path(FontLibrary.BoldFile), "ZantoSans_Demibold");

        // Fallbacks pointing back at the font itself must not loop.
        bold.Fallbacks.Add(bold);
        var typeface = TestFonts.Library.TypefaceFor(bold);

        Assert.Equal("ZantoSans_Demibold", typeface.Primary.Name);
        // The asset's own font comes first, followed by the default families; the fallback to
        // itself adds no further entry.
        Assert.Equal(1 + TestFonts.Library.Default.Families.Count, typeface.Families.Count);
        Assert.Same(typeface.Primary, typeface.Resolve('A', bold: false).Face);
        // The bold font has no glyph for this character, so resolution passes it by and ends at
        // the second default family.
        Assert.Same(TestFonts.Library.Default.Families[1].Regular, typeface.Resolve('正', bold: false).Face);
        // A repeated request returns the same instance, so the typeface is kept rather than
        // rebuilt.
        Assert.Same(typeface, TestFonts.Library.TypefaceFor(bold));

        // After unloading, the library must give the default typeface instead of the one it
        // returned for this asset before.
        bold.Unload();
        Assert.False(bold.IsAlive);
        Assert.Same(TestFonts.Library.Default, TestFonts.Library.TypefaceFor(bold));
    }

    /// <summary>
    /// Rasterizes the glyph at 32 pixels per em into a buffer exactly as large as its bitmap box,
    /// with no padding between rows, so two results can be compared byte by byte. A glyph with an
    /// empty box, such as a space, fails the check below.
    /// </summary>
    private static byte[] Coverage(FontFace face, int glyph)
    {
        var scale = face.ScaleForEm(32);
        var (x0, y0, x1, y1) = face.BitmapBox(glyph, scale);
        var pixels = new byte[(x1 - x0) * (y1 - y0)];
        face.Rasterize(glyph, scale, pixels, x1 - x0, y1 - y0, x1 - x0);
        // Two blank bitmaps would compare equal, so at least one pixel must have been drawn.
        Assert.Contains(pixels, p => p > 0);
        return pixels;
    }
}
