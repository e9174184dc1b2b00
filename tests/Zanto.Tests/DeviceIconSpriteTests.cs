/*
 * Checks how device icons use a sprite sheet set as the text default: a device with a matching
 * sprite shows that picture above its word, and one without falls back to a mark in the text. Each
 * test builds a house, sets a tiny two-sprite sheet and then sets a device state, which makes the
 * icon look at the sheet. The last test checks that the picture's mesh and material go with the
 * house.
 */
using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Engine.Text;
using Zanto.Layout;

namespace Zanto.Tests;

public sealed class DeviceIconSpriteTests
{
    /// <summary>A 2 × 1 sheet: a red "bulb" on the left, a blue "lock" on the right.</summary>
    private static SpriteFontAsset TwoIcons() => new(
        "3D-ICON",
        [255, 0, 0, 255, 0, 0, 255, 255],
        2,
        1,
        [new SpriteGlyph("bulb", 0xE001, new Rect(0f, 0f, 1f, 1f), 1f, Vector2.Zero), new SpriteGlyph("lock", 0xE004, new Rect(1f, 0f, 1f, 1f), 1f, Vector2.Zero)]);

    [Theory]
    [InlineData("light-kitchen", "bulb", "关")]
    [InlineData("lock-front", "lock", "已锁")]
    public void ADeviceWithASpriteShowsItAboveTheWordDrawnOverEverything(string id, string sprite, string word)
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        var sheet = TwoIcons();
        TextSettings.DefaultSpriteAsset = sheet;
        var device = w.Scene.Devices[id];
        // The same state is set again only to refresh the icon, because the sheet was put in place
        // after the house was built.
        w.Scene.SetDeviceState(id, device.Data.State);

        var icon = device.Icon;
        Assert.Equal(sprite, icon.SpriteName);
        Assert.Equal(word, icon.Text);
        var glyph = icon.Glyph!;
        Assert.True(glyph.GameObject.ActiveSelf);
        Assert.True(glyph.Transform.LocalPosition.Y > 0f, "the picture sits above the word");
        var material = glyph.SharedMaterial!;
        Assert.Equal(DefaultMaterials.UnlitTexturedShader, material.Shader.Name);
        // The icon must use the sheet's own shared texture, not a copy.
        Assert.Same(SpriteGlyphQuads.SheetTexture(sheet), material.GetTexture("_MainTex"));
        Assert.True(material.RenderQueue >= RenderQueue.Overlay, "drawn after the walls");
        // A depth comparison that always passes keeps walls in front from hiding the picture.
        Assert.Equal(new DepthState(false, CompareFunction.Always), material.Shader.GetPass(0).State.Depth);

        // The quad frames the glyph's half of the sheet.
        var u = glyph.Mesh!.Uv.Select(p => p.X).ToArray();
        // The sheet is 2 wide, so the bulb at x 0 to 1 spans u 0 to 0.5 and the lock at x 1 to 2
        // spans 0.5 to 1.
        var left = sprite == "bulb" ? 0f : 0.5f;
        Assert.Equal((left, left + 0.5f), (u.Min(), u.Max()));
    }

    /// <summary>
    /// Covers both ways to have no sprite: a sheet that lacks the device's picture, and a sheet
    /// that has been unloaded.
    /// </summary>
    [Fact]
    public void ADeviceTheSheetHasNoSpriteForKeepsTheMarkAndHidesThePicture()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        TextSettings.DefaultSpriteAsset = TwoIcons();
        w.Scene.SetDeviceState("sensor-bath", new DeviceState { On = true, Alarm = true });
        var sensor = w.Scene.Devices["sensor-bath"].Icon;
        Assert.Null(sensor.SpriteName);
        Assert.Equal("● 报警", sensor.Text);

        // An unloaded sheet counts as missing: the light falls back to the mark as well.
        var light = w.Scene.Devices["light-kitchen"];
        w.Scene.SetDeviceState("light-kitchen", light.Data.State);
        // Proves the picture was showing, so that its absence after the unload means something.
        Assert.True(light.Icon.Glyph!.GameObject.ActiveSelf);
        TextSettings.DefaultSpriteAsset!.Unload();
        w.Scene.SetDeviceState("light-kitchen", light.Data.State);
        Assert.Equal(("● 关", (string?)null, false), (light.Icon.Text, light.Icon.SpriteName, light.Icon.Glyph.GameObject.ActiveSelf));
    }

    [Fact]
    public void ATornDownHouseDestroysItsIconsQuadsAndMaterials()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        TextSettings.DefaultSpriteAsset = TwoIcons();
        var light = w.Scene.Devices["light-kitchen"];
        w.Scene.SetDeviceState("light-kitchen", light.Data.State);
        // Held here so they can still be asked whether they are alive once the house is gone.
        var (mesh, material) = (light.Icon.Glyph!.Mesh!, light.Icon.Glyph.SharedMaterial!);

        w.Scene.Destroy();
        // Destruction takes effect at the end of the frame, so one has to pass.
        w.Host.Step();

        Assert.False(mesh.IsAlive || material.IsAlive, "the picture's quad and material outlive the house");
    }
}
