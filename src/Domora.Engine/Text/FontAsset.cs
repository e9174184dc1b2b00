using Domora.Engine.Core;

namespace Domora.Engine.Text;

/// <summary>
/// A font as the text system keeps it: a name and the bytes of a TrueType or OpenType file. Rasterising
/// is the renderer's job. An unloaded asset reads as missing (<see cref="EngineObject.IsAlive"/> false).
/// </summary>
public sealed class FontAsset : EngineObject
{
    private byte[] _data;

    /// <summary>Creates a font from the bytes of a font file; rejects data that is not a font.</summary>
    public FontAsset(string name, byte[] data, string? sourcePath = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!LooksLikeFontFile(data))
        {
            throw new InvalidDataException($"{sourcePath ?? name} is not a TrueType or OpenType font file");
        }

        Name = name;
        _data = data;
        SourcePath = sourcePath;
    }

    public string Name { get; set; }

    /// <summary>The font file's bytes; empty once the asset is unloaded.</summary>
    public ReadOnlyMemory<byte> Data => _data;

    /// <summary>The file the font was read from, when it came from one.</summary>
    public string? SourcePath { get; }

    /// <summary>The bold face of the same family; without one, bold text is emboldened from this face.</summary>
    public FontAsset? Bold { get; set; }

    /// <summary>Fonts searched in order for characters this font lacks.</summary>
    public List<FontAsset> Fallbacks { get; } = new();

    /// <summary>Reads a font file; the asset is named after the file unless <paramref name="name"/> is given.</summary>
    public static FontAsset FromFile(string path, string? name = null)
    {
        if (!File.Exists(path))
        {
            throw new FontFileMissingException(path);
        }

        return new FontAsset(name ?? Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), path);
    }

    /// <summary>Drops the font data; every holder of the asset then sees it as no longer present.</summary>
    public void Unload()
    {
        _data = Array.Empty<byte>();
        IsAlive = false;
    }

    public override string ToString() => Name;

    // The rasteriser trusts the table directory, so only files that start like a font are accepted.
    private static bool LooksLikeFontFile(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
        {
            return false;
        }

        var tag = (uint)(data[0] << 24 | data[1] << 16 | data[2] << 8 | data[3]);
        return tag is 0x00010000u or 0x74727565u /* true */ or 0x4F54544Fu /* OTTO */ or 0x74746366u /* ttcf */;
    }
}
