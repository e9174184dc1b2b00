/*
 * Converts a sprite font between its parts in memory and the bytes of a JSON file. Write copies
 * the size, pixels and glyphs into private model classes and serialises them; Read deserialises
 * the same models, checks the marker and builds a SpriteFontAsset from them. Both directions share
 * the models and the serialiser settings, so a change to either affects writing and reading
 * together. No state is kept between calls.
 */
using System.Numerics;
using System.Text;
using Domora.Engine.IO;
using Domora.Engine.Maths;
using Domora.Engine.Text;
using Newtonsoft.Json;

namespace Domora.Engine.Assets;

/// <summary>
/// The content file of a sprite font: UTF-8 JSON with the sheet's size, its RGBA pixels (row 0 at the
/// top) in base64 and the glyph table. The content build writes it; loads decode it.
/// </summary>
public static class SpriteFontFile
{
    /// <summary>The format marker every file carries.</summary>
    public const string FormatName = "domora-sprite-font/1";

    /// <summary>Writes a sheet and its glyphs.</summary>
    public static byte[] Write(int width, int height, byte[] rgbaPixels, IEnumerable<SpriteGlyph> glyphs)
    {
        // Format is not set here: the model's own initialiser puts the marker into the written
        // file.
        var file = new FileModel
        {
            Width = width,
            Height = height,
            Pixels = Convert.ToBase64String(rgbaPixels),
            Glyphs = glyphs.Select(g => new GlyphModel
            {
                Name = g.Name,
                Unicode = g.Unicode,
                X = g.Rect.X,
                Y = g.Rect.Y,
                Width = g.Rect.Width,
                Height = g.Rect.Height,
                Advance = g.Advance,
                BearingX = g.Bearing.X,
                BearingY = g.Bearing.Y,
            }).ToList(),
        };
        // Base64 grows the pixels by a third: a 2 by 2 sheet at four bytes a pixel is 16 bytes and
        // becomes 24 characters.
        return new UTF8Encoding(false).GetBytes(JsonConvert.SerializeObject(file, Formatting.Indented, ReflectionContractResolver.Settings));
    }

    /// <summary>Reads a file as the sprite font named <paramref name="name"/>.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a sprite-font file.</exception>
    public static SpriteFontAsset Read(string name, byte[] bytes)
    {
        FileModel? file;
        try
        {
            file = JsonConvert.DeserializeObject<FileModel>(Encoding.UTF8.GetString(bytes), ReflectionContractResolver.Settings);
        }
        catch (JsonException ex)
        {
            // Rethrown with the font's name, so the caller learns which asset failed; the parser's
            // exception stays as the inner one.
            throw new InvalidDataException($"sprite font {name} is not valid JSON: {ex.Message}", ex);
        }

        // The pattern also fails for null, which the JSON literal null deserialises to, so file is
        // not null below.
        if (file is not { Format: FormatName })
        {
            throw new InvalidDataException($"sprite font {name} is not a {FormatName} file");
        }

        // Select is lazy, so the glyphs are built only when the sequence is enumerated.
        var glyphs = file.Glyphs.Select(g => new SpriteGlyph(
            g.Name, g.Unicode, new Rect(g.X, g.Y, g.Width, g.Height), g.Advance, new Vector2(g.BearingX, g.BearingY)));
        return new SpriteFontAsset(name, Convert.FromBase64String(file.Pixels), file.Width, file.Height, glyphs);
    }

    /// <summary>
    /// The attributes fix the JSON names, so properties can be renamed freely, but changing a name
    /// string stops existing files from filling that property.
    /// </summary>
    private sealed class FileModel
    {
        [JsonProperty("format")]
        public string Format { get; set; } = FormatName;

        [JsonProperty("width")]
        public int Width { get; set; }

        [JsonProperty("height")]
        public int Height { get; set; }

        [JsonProperty("pixels")]
        public string Pixels { get; set; } = "";

        /// <summary>
        /// A file without this key keeps the empty list, which Read turns into no glyphs.
        /// </summary>
        [JsonProperty("glyphs")]
        public List<GlyphModel> Glyphs { get; set; } = new();
    }

    /// <summary>
    /// Flattens a glyph's rectangle and bearing into plain numbers; a number missing from the JSON
    /// reads as 0.
    /// </summary>
    private sealed class GlyphModel
    {
        [JsonProperty("name")]
        public string Name { get; set; } = "";

        [JsonProperty("unicode")]
        public int Unicode { get; set; }

        [JsonProperty("x")]
        public float X { get; set; }

        [JsonProperty("y")]
        public float Y { get; set; }

        [JsonProperty("width")]
        public float Width { get; set; }

        [JsonProperty("height")]
        public float Height { get; set; }

        [JsonProperty("advance")]
        public float Advance { get; set; }

        [JsonProperty("bearingX")]
        public float BearingX { get; set; }

        [JsonProperty("bearingY")]
        public float BearingY { get; set; }
    }
}
