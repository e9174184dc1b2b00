using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Newtonsoft.Json.Linq;
using Zanto.Layout;
using Zanto.Scene;

namespace Zanto.Tests;

public sealed class HouseSceneTests
{
    /// <summary>A floor with one 4 m wall along x: a door 1 m wide at 2 m, 2 m high; a window 0.8 m wide at 0.8 m, from 1 m to 2 m.</summary>
    private static JObject OneWall() => JObject.Parse("""
        {"id":"h","floors":[{"id":"f","level":0,"elevation":0,"height":3}],
         "rooms":[{"id":"r","name":"房","floor":"f","corners":[[0,0],[4,0],[4,3],[0,3]]}],
         "walls":[{"id":"w","floor":"f","start":[0,0],"end":[4,0],"thickness":0.2,
                   "openings":[{"type":"door","offset":2,"width":1,"height":2},
                               {"type":"window","offset":0.8,"width":0.8,"sill":1,"height":1}]}]}
        """);

    [Fact]
    public void TheSampleHouseBuildsItsSlabsWallsOpeningsRoomsAndDevices()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        var scene = w.Scene;

        // A floor whose slab has no mesh is left out of the count, so both floors must really have
        // been given geometry.
        Assert.Equal(2, scene.Floors.Values.Count(f => f.Slab.Mesh is not null));
        Assert.Equal(8, scene.Rooms.Count);
        Assert.Equal(14, scene.Walls.Count);
        // Doors and windows are counted in the data each wall carries, not in its mesh; the ray
        // test below covers the geometry.
        Assert.Equal(8, scene.Walls.Sum(v => v.Data.Openings.Count(o => o.Kind == OpeningKind.Door)));
        Assert.Equal(14, scene.Walls.Sum(v => v.Data.Openings.Count(o => o.Kind == OpeningKind.Window)));
        var perType = scene.Devices.Values.GroupBy(d => d.Data.Type).ToDictionary(g => g.Key, g => g.Count());
        // The whole dictionary is compared, so a missing type, an extra type or a wrong count
        // fails. The numbers add up to 15 devices.
        Assert.Equal(
            new Dictionary<DeviceType, int>
            {
                [DeviceType.Light] = 4, [DeviceType.Curtain] = 2, [DeviceType.Sensor] = 3, [DeviceType.AirConditioner] = 1,
                [DeviceType.Camera] = 2, [DeviceType.Lock] = 2, [DeviceType.Socket] = 1,
            },
            perType);
        Assert.All(scene.Rooms.Values, r => Assert.Equal(r.Data.Name, r.Label.Text));
    }

    [Fact]
    public void WallsTakeTheEditorsHeightAndThicknessWhereTheHouseGivesNone()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        var inner = w.Scene.Walls.Single(v => v.Data.Id == "w1-a");
        var outer = w.Scene.Walls.Single(v => v.Data.Id == "w1-s");

        // The expected width is read from the editor's configuration, so this check follows a
        // change there, while the other sizes are fixed numbers that follow the sample.
        Assert.Equal(Designer.EditorConfig.Instance.Wall.Width, inner.Thickness);
        Assert.Equal(0.2f, outer.Thickness);
        Assert.Equal(3f, inner.Height);
        Assert.Equal(2.8f, w.Scene.Walls.Single(v => v.Data.Id == "w2-a").Height);
    }

    [Theory]
    [InlineData(1.35f, 0.5f, true, false)] // between the window and the door
    [InlineData(2.0f, 0.5f, false, false)] // through the door's gap
    [InlineData(0.8f, 0.5f, false, true)] // through the window: its pane, not the wall
    [InlineData(3.5f, 1.0f, true, false)] // the solid part, under the cut
    [InlineData(3.5f, 1.5f, false, false)] // over the cut: nothing stands between the camera and the room
    [InlineData(0.8f, 1.5f, false, false)] // over the window's pane
    public void AWallIsCutDownWithGapsForItsDoorsAndPanesInItsWindows(float along, float height, bool wallHit, bool paneHit)
    {
        using var w = new HouseWorld(OneWall());
        var wall = w.Scene.Walls.Single();
        var panes = w.Scene.Floors["f"].PlanMarks!.Panes!;

        var ray = new Ray(new Vector3(along, height, -1f), Vector3.UnitZ);
        Assert.Equal((wallHit, paneHit), (MeshRays.Hits(wall.Renderer, ray), MeshRays.Hits(panes, ray)));
    }

    [Fact]
    public void ShowingAFloorHidesTheFloorsAboveWithEverythingOnThem()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        var scene = w.Scene;
        // Icons are drawn by their layer, which also hides them for hidden floors; everything else goes with its floor.
        var upper = FloorObjects(scene, "f2");
        var lower = FloorObjects(scene, "f1");

        // The house opens on its lowest floor.
        Assert.Equal("f1", scene.ShownFloorId);
        Assert.All(upper, r => Assert.False(r.GameObject.ActiveInHierarchy));
        Assert.All(lower, r => Assert.True(r.GameObject.ActiveInHierarchy));
        Assert.Contains(upper, r => r.Name.StartsWith("Body:", StringComparison.Ordinal));

        scene.ShowFloor("f2");
        Assert.All(upper.Concat(lower), r => Assert.True(r.GameObject.ActiveInHierarchy));
        Assert.Equal(3.3f, scene.GroundHeight);
    }

    private static MeshRenderer[] FloorObjects(HouseScene scene, string floorId) =>
        scene.Floors[floorId].Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Transform.Parent?.GameObject.GetComponent<DeviceIcon>() is null).ToArray();

    [Fact]
    public void FloorsEaseToTheirPlacesAndTheWholeHouseLiftsEachClearOfTheOneBelow()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        var upper = w.Scene.Floors["f2"];

        // A floor coming into view drops in from above.
        w.Logic.ChangeFloor(JObject.Parse("""{"floorId":"f2"}"""));
        Assert.Equal(FloorStack.DropHeight, upper.Root.Transform.Position.Y, 0.01f);
        w.Host.Step(3);
        Assert.InRange(upper.Root.Transform.Position.Y, 0.01f, FloorStack.DropHeight - 0.1f);
        w.Host.Step(60);
        Assert.Equal(0f, upper.Root.Transform.Position.Y);

        // Seen at the whole house's pitch, the upper floor's slab passes south of the lower floor's north edge.
        w.Logic.WholeHouseEnter();
        w.Host.Step(90);
        var depth = HouseSceneBuilder.FloorExtent(w.Scene.House, "f1").Height;
        Assert.True(upper.SurfaceHeight > depth * MathF.Tan(FloorStack.WholeHousePitch * MathF.PI / 180f), $"the upper floor stands at {upper.SurfaceHeight}");

        // Taps and the device boxes follow the lifted floor.
        var study = w.Scene.Rooms["r-study"].Data.Centroid;
        var hit = Picking.HousePicker.Pick(w.Scene, new Ray(new Vector3(study.X + 1.5f, 40f, study.Y - 1.2f), -Vector3.UnitY));
        Assert.Equal("r-study", hit.Room?.Data.Id);
        Assert.Equal(40f - upper.SurfaceHeight, hit.Distance, 0.01f);
        Assert.True(w.Scene.Devices["camera-study"].PickBounds.Center.Y > upper.SurfaceHeight);
    }

    [Fact]
    public void DeviceStateShowsInColourScaleAndIcon()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        var light = w.Scene.Devices["light-kitchen"];
        Assert.Equal(DefaultMaterials.LitShader, light.Body.SharedMaterial!.Shader.Name);
        Assert.Equal(IconState.Off, light.Icon.State);

        w.Scene.SetDeviceState("light-kitchen", new DeviceState { On = true, Color = new Color(1f, 0f, 0f, 1f), Brightness = 100 });
        Assert.Equal(DefaultMaterials.UnlitShader, light.Body.SharedMaterial!.Shader.Name);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), light.Body.SharedMaterial.GetColor("_Color"));
        Assert.Equal(IconState.On, light.Icon.State);
        Assert.Equal("开", light.Icon.Text);

        var curtain = w.Scene.Devices["curtain-master"];
        var closedWidth = curtain.Body.Transform.LocalScale.X;
        w.Scene.SetDeviceState("curtain-master", new DeviceState { Open = 1f });
        Assert.True(curtain.Body.Transform.LocalScale.X < closedWidth / 4f);

        w.Scene.SetDeviceState("sensor-bath", new DeviceState { On = true, Alarm = true });
        Assert.Equal(IconState.Alarm, w.Scene.Devices["sensor-bath"].Icon.State);
        Assert.Equal("报警", w.Scene.Devices["sensor-bath"].Icon.Text);
    }
}
