/*
 * Turns a JSON description and its PNG sheet into sprite-font bytes: Pack decodes the sheet to
 * pixels, checks its size, then hands pixels and glyphs to SpriteFontFile.Write.
 */
using System.Numerics;
using Domora.Engine.Assets;
using Domora.Engine.Maths;
using Domora.Engine.Text;
using Newtonsoft.Json.Linq;
using StbImageSharp;

namespace Domora.ContentBuilder;

/// <summary>
/// Reads a sprite-font source (a JSON description naming its PNG sheet and listing the glyphs) and
/// writes the sprite-font content file, so the engine never needs an image codec for it.
/// </summary>
internal static class SpriteSheetSource
{
    public static byte[] Pack(string descriptionPath)
    {
        var description = JObject.Parse(File.ReadAllText(descriptionPath));
        // The sheet's path is relative to the description's folder, not the working directory.
        var sheetPath = Path.Combine(Path.GetDirectoryName(descriptionPath)!, (string?)description["sheet"]
            ?? throw new InvalidDataException($"{descriptionPath} names no \"sheet\""));
        // Forces four bytes per pixel, whatever channels the PNG stores.
        var image = ImageResult.FromMemory(File.ReadAllBytes(sheetPath), ColorComponents.RedGreenBlueAlpha);
        // An omitted width or height takes the image's own, so only a stated size can fail the
        // check below.
        var width = (int?)description["width"] ?? image.Width;
        var height = (int?)description["height"] ?? image.Height;
        if (image.Width != width || image.Height != height)
        {
            throw new InvalidDataException($"{sheetPath} is {image.Width}x{image.Height}, but {descriptionPath} says {width}x{height}");
        }

        // Select is lazy: a glyph without a Name throws only once the sequence is enumerated.
        var glyphs = (description["glyphs"] as JArray ?? new JArray()).Select(Glyph);
        return SpriteFontFile.Write(width, height, image.Data, glyphs);
    }

    private static SpriteGlyph Glyph(JToken g) => new(
        (string?)g["Name"] ?? throw new InvalidDataException("a sprite glyph has no Name"),
        (int?)g["Unicode"] ?? 0,
        new Rect(F(g["Rect"]?["X"]), F(g["Rect"]?["Y"]), F(g["Rect"]?["Width"]), F(g["Rect"]?["Height"])),
        F(g["Advance"]),
        new Vector2(F(g["Bearing"]?["X"]), F(g["Bearing"]?["Y"])));

    /// <summary>
    /// Absent or null numbers become 0, so a glyph without a Rect gets an empty one.
    /// </summary>
    private static float F(JToken? token) => (float?)token ?? 0f;
}
