/*
 * Checks a sprite-font sheet from two sides: a good sheet is looked up by name and by character
 * and then unloaded, and a table of broken sheets goes to the constructor, which must refuse each
 * with a message naming the fault. Light and Fan are the good glyphs that both sides build on.
 */
using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Text;
using Domora.Testing;

namespace Domora.Engine.Desktop.Tests.Text;

/// <summary>Sprite-font sheets: glyph lookup by name and character, and sheets that do not add up.</summary>
public sealed class SpriteFontAssetTests
{
    private static readonly SpriteGlyph Light = new("light", 0xE001, new Rect(0f, 0f, 16f, 16f), 18f, new Vector2(0f, 14f));
    private static readonly SpriteGlyph Fan = new("fan", 0, new Rect(16f, 0f, 16f, 16f), 18f, new Vector2(0f, 14f));

    [Fact]
    public void GlyphsAreFoundByExactNameAndByCharacter()
    {
        var sheet = new SpriteFontAsset("3D-ICON", new byte[32 * 16 * 4], 32, 16, [Light, Fan]);

        Assert.True(sheet.TryGetGlyph("fan", out var fan));
        Assert.Equal(Fan, fan);
        Assert.False(sheet.TryGetGlyph("Fan", out _));
        Assert.True(sheet.TryGetGlyph(0xE001, out var light));
        Assert.Equal("light", light.Name);
        // Fan carries the character 0, yet looking up 0 finds nothing: a glyph with 0 is reachable
        // by name only.
        Assert.False(sheet.TryGetGlyph(0, out _));

        sheet.Unload();
        Assert.False(sheet.IsAlive);
        Assert.True(sheet.Pixels.IsEmpty);
    }

    /// <summary>
    /// Each row departs from a good sheet in one respect. A 32x16 RGBA image needs 2048 bytes, so
    /// the first is one short; in the second the rectangle ends at 20 + 16 = 36, past the width of
    /// 32.
    /// </summary>
    public static TheoryData<int, int, int, SpriteGlyph[], string> BrokenSheets => new()
    {
        { 32 * 16 * 4 - 1, 32, 16, [Light], "sprite sheet bad: 2047 bytes do not make a 32x16 RGBA image" },
        { 32 * 16 * 4, 32, 16, [Light with { Rect = new Rect(20f, 0f, 16f, 16f) }], "sprite light of bad: rectangle (20, 0, 16, 16) lies outside the 32x16 sheet" },
        { 32 * 16 * 4, 32, 16, [Light, Fan with { Name = "light" }], "sprite light appears twice in bad" },
        { 32 * 16 * 4, 32, 16, [Light, Fan with { Unicode = 0xE001 }], "sprites of bad share the character U+E001" },
    };

    [Theory]
    [MemberData(nameof(BrokenSheets))]
    public void SheetsThatDoNotAddUpAreRefused(int bytes, int width, int height, SpriteGlyph[] glyphs, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => new SpriteFontAsset("bad", new byte[bytes], width, height, glyphs));

        Assert.StartsWith(message, error.Message);
    }
}
