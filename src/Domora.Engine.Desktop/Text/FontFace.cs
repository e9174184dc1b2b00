using System.Buffers;
using System.IO.MemoryMappedFiles;
using static StbTrueTypeSharp.StbTrueType;

namespace Domora.Engine.Desktop.Text;

/// <summary>
/// One font file opened for metrics and rasterising. The rasteriser reads the file through a raw
/// pointer for as long as the face lives, so the bytes stay where they are: a font file is mapped
/// (only the tables and glyphs read take memory, a small part of a CJK font), and bytes already in
/// memory are pinned rather than copied.
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    private readonly stbtt_fontinfo _info = new();
    private MemoryHandle _pinned;
    private MemoryMappedFile? _file;
    private MemoryMappedViewAccessor? _view;
    private byte* _data;

    /// <param name="name">Shown in errors.</param>
    /// <param name="data">The font file's bytes, which must not change while the face lives.</param>
    public FontFace(string name, ReadOnlyMemory<byte> data)
    {
        Name = name;
        _pinned = data.Pin();
        _data = (byte*)_pinned.Pointer;
        if (data.IsEmpty)
        {
            Dispose();
            throw new InvalidDataException($"{name} could not be opened as a TrueType or OpenType font");
        }

        (Ascent, Descent, LineGap, UnitsPerEm) = Open();
    }

    private FontFace(string name, MemoryMappedFile file)
    {
        Name = name;
        _file = file;
        _view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
        byte* start = null;
        _view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        _data = start + _view.PointerOffset;
        (Ascent, Descent, LineGap, UnitsPerEm) = Open();
    }

    /// <summary>Opens the font file at <paramref name="path"/> mapped into memory; <paramref name="name"/> is shown in errors.</summary>
    public static FontFace FromFile(string path, string name)
    {
        if (new FileInfo(path).Length == 0)
        {
            throw new InvalidDataException($"{name} could not be opened as a TrueType or OpenType font");
        }

        return new FontFace(name, MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read));
    }

    /// <summary>
    /// Opens a font that lies in memory mapped for the life of the process (a resource of a loaded
    /// assembly's image), reading it in place; <paramref name="name"/> is shown in errors.
    /// </summary>
    internal static FontFace FromMappedImage(UnmanagedMemoryStream image, string name)
    {
        if (image.Length == 0)
        {
            throw new InvalidDataException($"{name} could not be opened as a TrueType or OpenType font");
        }

        return new FontFace(name, image.PositionPointer);
    }

    private FontFace(string name, byte* image)
    {
        Name = name;
        _data = image;
        (Ascent, Descent, LineGap, UnitsPerEm) = Open();
    }

    ~FontFace() => Free();

    public string Name { get; }

    /// <summary>Height above the baseline, in font units.</summary>
    public int Ascent { get; }

    /// <summary>Depth below the baseline, in font units (negative).</summary>
    public int Descent { get; }

    public int LineGap { get; }

    public float UnitsPerEm { get; }

    /// <summary>Scale from font units to pixels for an em of <paramref name="emSize"/>.</summary>
    public float ScaleForEm(float emSize) => emSize / UnitsPerEm;

    /// <summary>The glyph of a character, or 0 when the face has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        ThrowIfDisposed();
        return stbtt_FindGlyphIndex(_info, codepoint);
    }

    /// <summary>Advance width of a glyph, in font units.</summary>
    public int Advance(int glyph)
    {
        ThrowIfDisposed();
        int advance, bearing;
        stbtt_GetGlyphHMetrics(_info, glyph, &advance, &bearing);
        return advance;
    }

    /// <summary>Kerning between two glyphs of this face, in font units.</summary>
    public int Kerning(int left, int right)
    {
        ThrowIfDisposed();
        return stbtt_GetGlyphKernAdvance(_info, left, right);
    }

    /// <summary>Pixel box of a glyph's coverage at a scale, relative to its origin on the baseline (y down).</summary>
    public (int X0, int Y0, int X1, int Y1) BitmapBox(int glyph, float scale)
    {
        ThrowIfDisposed();
        int x0, y0, x1, y1;
        stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        return (x0, y0, x1, y1);
    }

    /// <summary>Renders a glyph's coverage into <paramref name="target"/>, rows <paramref name="stride"/> bytes apart.</summary>
    public void Rasterize(int glyph, float scale, Span<byte> target, int width, int height, int stride)
    {
        ThrowIfDisposed();
        if (width <= 0 || height <= 0)
        {
            return;
        }

        if (target.Length < (height - 1) * stride + width)
        {
            throw new ArgumentException("target is too small for the glyph", nameof(target));
        }

        fixed (byte* p = target)
        {
            stbtt_MakeGlyphBitmap(_info, p, width, height, stride, scale, scale, glyph);
        }
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    public override string ToString() => Name;

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_data == null, this);

    private (int Ascent, int Descent, int LineGap, float UnitsPerEm) Open()
    {
        var offset = stbtt_GetFontOffsetForIndex(_data, 0);
        if (offset < 0 || stbtt_InitFont(_info, _data, offset) == 0)
        {
            Dispose();
            throw new InvalidDataException($"{Name} could not be opened as a TrueType or OpenType font");
        }

        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
        return (ascent, descent, lineGap, 1f / stbtt_ScaleForMappingEmToPixels(_info, 1f));
    }

    // Also run by the finalizer: the pin and the view's handles are critical finalizer objects, which
    // run after this one.
    private void Free()
    {
        _data = null;
        _pinned.Dispose();
        if (_view is not null)
        {
            _view.SafeMemoryMappedViewHandle.ReleasePointer();
            _view.Dispose();
            _file!.Dispose();
            _view = null;
            _file = null;
        }
    }
}
