namespace Domora.Engine.Desktop.Text;

/// <summary>The faces of one font family: the regular design and, when the family ships one, the bold design.</summary>
public sealed record FontFamilyFaces(FontFace Regular, FontFace? Bold);

/// <summary>A glyph chosen for a character: the face it comes from, its index there, and whether bold must be synthesised.</summary>
public readonly record struct ResolvedGlyph(FontFace Face, int Glyph, bool Embolden);

/// <summary>
/// A font with its fallbacks: characters are looked up in each family in order, so a Latin font can
/// carry a CJK fallback. Line metrics come from the first family.
/// </summary>
public sealed class Typeface
{
    private readonly FontFamilyFaces[] _families;
    private readonly Dictionary<(int Codepoint, bool Bold), ResolvedGlyph> _resolved = new();

    public Typeface(IEnumerable<FontFamilyFaces> families)
    {
        _families = families.ToArray();
        if (_families.Length == 0)
        {
            throw new ArgumentException("a typeface needs at least one font", nameof(families));
        }
    }

    public IReadOnlyList<FontFamilyFaces> Families => _families;

    public FontFace Primary => _families[0].Regular;

    /// <summary>
    /// The glyph for a character: the bold design when asked for bold and the family has one, else the
    /// regular design (emboldened for bold); the first family's missing-glyph box when no family has it.
    /// </summary>
    public ResolvedGlyph Resolve(int codepoint, bool bold)
    {
        if (_resolved.TryGetValue((codepoint, bold), out var cached))
        {
            return cached;
        }

        var result = Find(codepoint, bold) ?? new ResolvedGlyph(Primary, 0, bold);
        _resolved[(codepoint, bold)] = result;
        return result;
    }

    private ResolvedGlyph? Find(int codepoint, bool bold)
    {
        foreach (var family in _families)
        {
            if (bold && family.Bold is { } boldFace && boldFace.GlyphIndex(codepoint) is var bg and not 0)
            {
                return new ResolvedGlyph(boldFace, bg, false);
            }

            if (family.Regular.GlyphIndex(codepoint) is var g and not 0)
            {
                return new ResolvedGlyph(family.Regular, g, bold);
            }
        }

        return null;
    }
}
