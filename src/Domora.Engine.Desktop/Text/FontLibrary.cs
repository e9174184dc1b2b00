using Domora.Engine.Core;
using Domora.Engine.Text;

namespace Domora.Engine.Desktop.Text;

/// <summary>
/// The fonts the player ships (a Latin family with its bold design, and a CJK fallback) and the
/// typefaces of the text system's font assets, each falling back to the shipped fonts.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>Latin, digits and symbols.</summary>
    public const string RegularFile = "DejaVuSans.ttf";

    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>Chinese, Japanese and Korean characters; it has no bold design, so its bold is synthesised.</summary>
    public const string CjkFile = "DroidSansFallback.ttf";

    /// <summary>What a shipped font's manifest resource name starts with.</summary>
    public const string ResourcePrefix = "Fonts/";

    private readonly List<FontFace> _ownedFaces = new();
    private readonly Dictionary<FontAsset, FontFace> _assetFaces = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<FontAsset, Typeface> _assetTypefaces = new(ReferenceEqualityComparer.Instance);

    private FontLibrary(Func<string, FontFace> open)
    {
        var regular = Own(open(RegularFile));
        var bold = Own(open(BoldFile));
        var cjk = Own(open(CjkFile));
        Default = new Typeface([new FontFamilyFaces(regular, bold), new FontFamilyFaces(cjk, null)]);
    }

    /// <summary>The shipped fonts: Latin first, CJK after it.</summary>
    public Typeface Default { get; }

    /// <summary>Opens the shipped fonts, which are built into this assembly: no font file beside the program is read.</summary>
    public static FontLibrary LoadDefault() => new(OpenBuiltIn);

    /// <summary>A shipped font file as a font asset named after the file, its source the resource it came from.</summary>
    public static FontAsset BuiltInAsset(string file) => new(Path.GetFileNameWithoutExtension(file), ReadBuiltIn(file), ResourcePrefix + file);

    /// <summary>The bytes of a shipped font file (<see cref="RegularFile"/>, <see cref="BoldFile"/>, <see cref="CjkFile"/>).</summary>
    public static byte[] ReadBuiltIn(string file)
    {
        using var stream = BuiltInStream(file);

        // A manifest resource knows its length: one copy into an array of that size.
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Opens the shipped fonts from <paramref name="directory"/>; a missing file raises <see cref="FontFileMissingException"/>.</summary>
    public static FontLibrary Load(string directory)
    {
        foreach (var file in new[] { RegularFile, BoldFile, CjkFile })
        {
            var path = Path.Combine(directory, file);
            if (!File.Exists(path))
            {
                throw new FontFileMissingException(path);
            }
        }

        return new FontLibrary(file => FontFace.FromFile(Path.Combine(directory, file), file));
    }

    // The resource lies in the assembly's image, mapped for the life of the process: the face reads it
    // where it is instead of a copy (a small part of the CJK font is ever touched).
    private static FontFace OpenBuiltIn(string file)
    {
        using var stream = BuiltInStream(file);
        return stream is UnmanagedMemoryStream mapped ? FontFace.FromMappedImage(mapped, file) : new FontFace(file, ReadBuiltIn(file));
    }

    private static Stream BuiltInStream(string file) =>
        typeof(FontLibrary).Assembly.GetManifestResourceStream(ResourcePrefix + file) ?? throw new FontFileMissingException(ResourcePrefix + file);

    /// <summary>
    /// The typeface of a font asset: its own font and bold design, then its fallbacks, then the shipped
    /// fonts. A null or unloaded asset gives <see cref="Default"/>.
    /// </summary>
    public Typeface TypefaceFor(FontAsset? font)
    {
        if (!EngineObject.Alive(font))
        {
            return Default;
        }

        if (!_assetTypefaces.TryGetValue(font, out var typeface))
        {
            var families = new List<FontFamilyFaces>();
            AddFamilies(font, families, new HashSet<FontAsset>(ReferenceEqualityComparer.Instance));
            families.AddRange(Default.Families);
            typeface = new Typeface(families);
            _assetTypefaces.Add(font, typeface);
        }

        return typeface;
    }

    public void Dispose()
    {
        foreach (var face in _ownedFaces)
        {
            face.Dispose();
        }

        _ownedFaces.Clear();
        _assetFaces.Clear();
        _assetTypefaces.Clear();
    }

    // Fallback lists may point back at a font already in the chain; each font is visited once.
    private void AddFamilies(FontAsset font, List<FontFamilyFaces> families, HashSet<FontAsset> visited)
    {
        if (!EngineObject.Alive(font) || !visited.Add(font))
        {
            return;
        }

        var bold = EngineObject.Alive(font.Bold) ? FaceOf(font.Bold) : null;
        families.Add(new FontFamilyFaces(FaceOf(font), bold));
        foreach (var fallback in font.Fallbacks)
        {
            AddFamilies(fallback, families, visited);
        }
    }

    private FontFace FaceOf(FontAsset font)
    {
        if (!_assetFaces.TryGetValue(font, out var face))
        {
            face = Own(new FontFace(font.Name, font.Data));
            _assetFaces.Add(font, face);
        }

        return face;
    }


    private FontFace Own(FontFace face)
    {
        _ownedFaces.Add(face);
        return face;
    }
}
