/*
 * Checks the picture, word and colour a device icon takes from its state, and that the icon's
 * resources go with the house. Each test builds the sample house, sets states through the scene
 * and reads the icon back from the device. The state table drives the first test.
 */
using Domora.Engine.Rendering;
using Zanto.Layout;
using Zanto.Scene;

namespace Zanto.Tests;

public sealed class DeviceIconTests
{
    /// <summary>
    /// Curtain pictures are addressed by offset: an opening of 0.3 is expected at CurtainClosed +
    /// 3. The enum members that follow CurtainClosed must therefore keep their order.
    /// </summary>
    public static TheoryData<string, DeviceState, IconPicture, string> States => new()
    {
        { "light-kitchen", new DeviceState { On = true }, IconPicture.BulbOn, "开" },
        { "light-kitchen", new DeviceState { On = false }, IconPicture.BulbOff, "关" },
        { "lock-front", new DeviceState { On = true }, IconPicture.LockClosed, "已锁" },
        { "lock-front", new DeviceState { On = false }, IconPicture.LockOpen, "未锁" },
        { "curtain-living", new DeviceState { Open = 0.3f }, IconPicture.CurtainClosed + 3, "开 30%" },
        { "curtain-living", new DeviceState { Open = 0f }, IconPicture.CurtainClosed, "关" },
        { "sensor-bath", new DeviceState { On = true, Alarm = true }, IconPicture.Alarm, "报警" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void TheIconPicturesTheStateBesideItsWordDrawnOverEverything(string id, DeviceState state, IconPicture picture, string word)
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        w.Scene.SetDeviceState(id, state);

        var icon = w.Scene.Devices[id].Icon;
        Assert.Equal((picture, word), (icon.Picture, icon.Text));
        var material = icon.Glyph!.SharedMaterial!;
        Assert.Equal(DefaultMaterials.UnlitTexturedShader, material.Shader.Name);
        Assert.Equal(new DepthState(false, CompareFunction.Always), material.Shader.GetPass(0).State.Depth);
        // Backing and picture both ignore depth order among themselves, so the queue decides: the
        // backing's lower number draws it first, beneath the picture.
        Assert.True(material.RenderQueue > RenderQueue.Geometry && icon.Backing!.SharedMaterial!.RenderQueue < material.RenderQueue, "the pill, then the picture, after the walls");
    }

    [Fact]
    public void ALightThatIsOnIsPicturedInItsColourAndOneThatIsOffInGrey()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        // Full brightness with strong blue and little red makes the light's colour easy to tell
        // from grey.
        w.Scene.SetDeviceState("light-kitchen", new DeviceState { On = true, Color = new Domora.Engine.Maths.Color(0.2f, 0.4f, 1f, 1f), Brightness = 100 });
        var on = w.Scene.Devices["light-kitchen"].Icon.PictureColour;
        w.Scene.SetDeviceState("light-kitchen", new DeviceState { On = false });
        var off = w.Scene.Devices["light-kitchen"].Icon.PictureColour;

        Assert.True(on.B > 0.9f && on.R < 0.3f, $"a blue light's bulb is blue: {on}");
        // Grey means nearly equal channels, so red and green may each differ from blue by less
        // than 0.1, whatever the shade.
        Assert.True(MathF.Abs(off.R - off.B) < 0.1f && MathF.Abs(off.G - off.B) < 0.1f, $"an unlit bulb is grey: {off}");
    }

    [Fact]
    public void ATornDownHouseDestroysItsIconsMeshesMaterialsAndSheet()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        var icon = w.Scene.Devices["light-kitchen"].Icon;
        // Collected before the teardown, while the icon still leads to them. The sheet's texture
        // is included, so it too must belong to the house.
        var owned = new EngineObjectList { icon.Glyph!.Mesh!, icon.Glyph.SharedMaterial!, icon.Backing!.Mesh!, icon.Backing.SharedMaterial!, icon.Glyph.SharedMaterial!.GetTexture("_MainTex")! };

        w.Scene.Destroy();
        // Objects die at the end of the frame, so the check has to wait for one.
        w.Host.Step();

        Assert.All(owned, o => Assert.False(o.IsAlive, $"{o} outlives the house"));
    }

    private sealed class EngineObjectList : List<Domora.Engine.Core.EngineObject>;
}
