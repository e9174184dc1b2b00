using Domora.Engine.Core;
using Domora.Engine.Maths;
using Zanto.Layout;

namespace Zanto.Tests;

public sealed class DeviceMaterialsTests
{
    [Fact]
    public void ALookNoBodyWearsAnyMoreIsDestroyedAndTheHouseTakesTheRestWithIt()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        var looks = w.Scene.DeviceMaterials.Count;
        var light = w.Scene.Devices.Values.First(d => d.Data.Type == DeviceType.Light);
        var worn = new List<Domora.Engine.Rendering.Material>();
        for (var i = 0; i < 50; i++)
        {
            w.Scene.SetDeviceState(light.Data.Id, new DeviceState { On = true, Color = new Color(i / 50f, 0.5f, 1f, 1f), Brightness = 100 });
            worn.Add(light.Body.SharedMaterial!);
        }

        w.Host.Step(); // destruction happens at the end of the frame

        // Fifty colours later the house holds its first looks (the light's old one may have gone) and the one it wears now.
        Assert.InRange(w.Scene.DeviceMaterials.Count, looks, looks + 1);
        Assert.All(worn.Take(49), m => Assert.False(EngineObject.Alive(m)));
        Assert.True(EngineObject.Alive(worn[^1]));

        var current = w.Scene.Devices.Values.Select(d => d.Body.SharedMaterial!).Distinct().ToList();
        w.Scene.Destroy();
        w.Host.Step();
        Assert.Equal(0, w.Scene.DeviceMaterials.Count);
        Assert.All(current, m => Assert.False(EngineObject.Alive(m)));
    }
}
