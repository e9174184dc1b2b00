/*
 * Drives the calls a host makes on BridgeAction against a sample house and checks the scene, the
 * logic's house and the warnings they leave. Two tables feed two theories: one holds calls that
 * fit and a check of their effect, the other holds calls that do not fit and the exact line each
 * must log. Both theories go through Call, which finds the method by name, and the second compares
 * a Snapshot from before the call with one from after it. The remaining tests call the logic
 * directly for saving, camera focus, scene looks, regions and the time before any house is shown.
 */
using Domora.Engine.Maths;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zanto.Events;
using Zanto.Layout;
using Zanto.Scene;

namespace Zanto.Tests;

/// <summary>
/// Ids, counts and colours in the tables rest on HouseWorld.SampleHouse, so a change to that house
/// can break rows here. Expected warnings are compared as whole strings, including the path to the
/// bad value, such as house.rooms[0].corners[1][0], so a reworded message needs its row changed
/// too.
/// </summary>
public sealed class BridgeActionTests
{
    /// <summary>Each inbound call with a parameter that fits, and what it must have changed.</summary>
    public static TheoryData<string, string?, Action<HouseWorld>> Effects => new()
    {
        { "ChangeFloor", """{"floorId":"f2"}""", w => Assert.Equal(("f2", true), (w.Scene.ShownFloorId, w.Scene.Floors["f2"].Root.ActiveInHierarchy)) },
        { "ChangeFloorInEditor", """{"floorId":"f2"}""", w => Assert.Equal("f2", w.Scene.ShownFloorId) },
        { "UpdateDeviceState", """{"id":"light-kitchen","state":{"on":true,"color":"#FF0000"}}""", w => Assert.Equal(new Color(1f, 0f, 0f, 1f), w.Scene.Devices["light-kitchen"].Data.State.Color) },
        { "UpdateLightingInfo", """{"lights":[{"id":"light-living","on":false},{"id":"light-kitchen","on":true,"brightness":20}]}""", w => Assert.Equal((false, true, 20), (w.Scene.Devices["light-living"].Data.State.On, w.Scene.Devices["light-kitchen"].Data.State.On, w.Scene.Devices["light-kitchen"].Data.State.Brightness)) },
        { "UpdateRegion", """{"regions":[{"id":"a","floor":"f1","corners":[[0,0],[2,0],[2,2]],"color":"#FF000080"}]}""", w => Assert.Equal("region:a", Assert.Single(w.Scene.Regions.Drawn)) },
        { "WholeHouseEnter", null, w => Assert.Equal((null, HouseSceneMode.WholeHouse), (w.Scene.ShownFloorId, w.Scene.Mode)) },
        { "IlluminationSceneEnter", null, w => Assert.Equal(HouseSceneMode.Illumination, w.Scene.Mode) },
        { "SunshadeSceneEnter", null, w => Assert.Equal(HouseSceneMode.Sunshade, w.Scene.Mode) },
        { "EnvironmentSceneEnter", """{"floorId":"f2"}""", w => Assert.Equal((HouseSceneMode.Environment, "f2", "22.5°C"), (w.Scene.Mode, w.Scene.ShownFloorId, w.Scene.Devices["sensor-study"].Icon.Text)) },
        { "SecuritySceneEnter", "{}", w => Assert.Equal(HouseSceneMode.Security, w.Scene.Mode) },
        { "UpdateSetting", """{"showRoomNames":false}""", w => Assert.All(w.Scene.Rooms.Values, r => Assert.False(r.Label.GameObject.ActiveSelf)) },
        { "AddFloorData", """{"floor":{"id":"f3","level":3,"elevation":6.4},"rooms":[{"id":"r-attic","name":"阁楼","floor":"f3","corners":[[0,0],[3,0],[3,3]]}]}""", w => Assert.Equal(("f3", "阁楼"), (w.Scene.FloorOrder[^1].Data.Id, w.Scene.Rooms["r-attic"].Label.Text)) },
        { "UpdateFloorData", """{"floor":{"id":"f2","name":"新二楼","level":2,"elevation":3.3},"rooms":[]}""", w => Assert.Equal(("新二楼", 4, 10), (w.Scene.Floors["f2"].Data.Name, w.Scene.Rooms.Count, w.Scene.Devices.Count)) },
        { "DeleteFloorData", """{"floorId":"f2"}""", w => Assert.Equal((1, 4, 7), (w.Scene.Floors.Count, w.Scene.Rooms.Count, w.Scene.Walls.Count)) },
        { "ChangeTab", """{"tab":"sunshade"}""", w => Assert.Equal(HouseSceneMode.Sunshade, w.Scene.Mode) },
        { "UpdateData", """{"house":{"id":"other","name":"小屋","floors":[{"id":"g","level":0,"elevation":0}]}}""", w => Assert.Equal(("other", 1), (w.Scene.House.Id, w.Scene.Floors.Count)) },
        { "UpdateInitData", """{"settings":{"showDebug":false}}""", w => Assert.False((bool)w.Logic.Settings!["showDebug"]!) },
        { "InitData", """{"house":{"id":"again","floors":[]}}""", w => Assert.Equal("again", w.Scene.House.Id) },
    };

    /// <summary>Parameters that do not fit, with the one line each must leave.</summary>
    public static TheoryData<string, string?, string> Refusals => new()
    {
        { "ChangeFloor", "{}", "[BridgeAction] ChangeFloor: floorId is missing; expected a text that is not empty" },
        { "ChangeFloor", """{"floorId":"f9"}""", "[BridgeAction] ChangeFloor: floorId is \"f9\"; no floor has that id" },
        { "ChangeFloorInEditor", """{"floorId":3}""", "[BridgeAction] ChangeFloorInEditor: floorId is 3; expected a text that is not empty" },
        { "UpdateDeviceState", """{"id":"nope","state":{}}""", "[BridgeAction] UpdateDeviceState: id is \"nope\"; no device has that id" },
        { "UpdateDeviceState", """{"id":"light-kitchen"}""", "[BridgeAction] UpdateDeviceState: state is missing; expected an object" },
        { "UpdateDeviceState", """{"id":"light-kitchen","state":{"on":true,"color":"red"}}""", "[BridgeAction] UpdateDeviceState: state.color is \"red\"; expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"" },
        { "UpdateDeviceState", """{"id":"light-kitchen","state":{"brightness":120}}""", "[BridgeAction] UpdateDeviceState: state.brightness is 120; expected 0 to 100" },
        { "UpdateDeviceState", """{"id":"curtain-master","state":{"open":"half"}}""", "[BridgeAction] UpdateDeviceState: state.open is \"half\"; expected a number from -100000 to 100000" },
        { "UpdateDeviceState", """{"id":"curtain-master","state":{"open":10000000000000000000000000}}""", "[BridgeAction] UpdateDeviceState: state.open is 10000000000000000000000000; expected a number from -100000 to 100000" },
        { "UpdateLightingInfo", """{"lights":[{"id":"light-living","on":false},{"id":"socket-kitchen","on":true}]}""", "[BridgeAction] UpdateLightingInfo: lights[1].id is \"socket-kitchen\", a socket; expected a light" },
        { "UpdateLightingInfo", "{}", "[BridgeAction] UpdateLightingInfo: lights is missing; expected an array" },
        { "UpdateRegion", """{"regions":[{"floor":"f1","corners":[[0,0],[1,0]],"color":"#FF0000"}]}""", "[BridgeAction] UpdateRegion: regions[0].corners has 2 corners; expected 3 to 16" },
        { "UpdateRegion", """{"regions":[{"floor":"f7","corners":[[0,0],[1,0],[1,1]],"color":"#FF0000"}]}""", "[BridgeAction] UpdateRegion: regions[0].floor is \"f7\"; no floor has that id" },
        { "SunshadeSceneEnter", """{"floorId":"x"}""", "[BridgeAction] SunshadeSceneEnter: floorId is \"x\"; no floor has that id" },
        { "UpdateSetting", """{"showIcons":"yes"}""", "[BridgeAction] UpdateSetting: showIcons is \"yes\"; expected true or false" },
        { "UpdateSetting", "{}", "[BridgeAction] UpdateSetting: showRoomNames is missing, and so is showIcons; expected true or false" },
        { "AddFloorData", """{"floor":{"id":"f1","level":5,"elevation":9}}""", "[BridgeAction] AddFloorData: floor.id is \"f1\"; a floor has that id already" },
        { "AddFloorData", """{"floor":{"id":"f3","level":3,"elevation":6},"devices":[{"id":"d","type":"fan","room":"r-living","position":[0,0,0]}]}""", "[BridgeAction] AddFloorData: devices[0].type is \"fan\"; expected one of light, curtain, sensor, airConditioner, camera, lock, socket" },
        { "AddFloorData", """{"floor":{"id":"f3","level":3,"elevation":6},"rooms":[{"id":"r-living","floor":"f3","corners":[[0,0],[1,0],[1,1]]}]}""", "[BridgeAction] AddFloorData: rooms hold the id \"r-living\" twice" },
        { "UpdateFloorData", """{"floor":{"id":"f5","level":5,"elevation":9}}""", "[BridgeAction] UpdateFloorData: floor.id is \"f5\"; no floor has that id" },
        { "DeleteFloorData", null, "[BridgeAction] DeleteFloorData: floorId is missing; expected a text that is not empty" },
        { "DeleteFloorData", """{"floorId":"f8"}""", "[BridgeAction] DeleteFloorData: floorId is \"f8\"; no floor has that id" },
        { "ChangeTab", """{"tab":"garden"}""", "[BridgeAction] ChangeTab: tab is \"garden\"; expected one of home, illumination, sunshade, environment, security" },
        { "FocusToDevice", """{"id":"ghost"}""", "[BridgeAction] FocusToDevice: id is \"ghost\"; no device has that id" },
        { "UpdateData", "{}", "[BridgeAction] UpdateData: house is missing; expected an object" },
        { "UpdateData", """{"house":{"id":"h","floors":[{"id":"a","level":10000000000000000000000000,"elevation":0}]}}""", "[BridgeAction] UpdateData: house.floors[0].level is 10000000000000000000000000; expected a whole number from -2147483648 to 2147483647" },
        { "UpdateData", """{"house":{"id":"h","floors":[{"id":"a","level":0,"elevation":0}],"rooms":[{"id":"r","floor":"a","corners":[[0,0],[3e38,0],[0,1]]}]}}""", "[BridgeAction] UpdateData: house.rooms[0].corners[1][0] is 3E+38; expected a number from -100000 to 100000" },
        { "AddFloorData", """{"floor":{"id":"f3","level":3,"elevation":6},"devices":[{"id":"d","type":"light","room":"r-living","position":[0,-3.4e38,0]}]}""", "[BridgeAction] AddFloorData: devices[0].position[1] is -3.4E+38; expected a number from -100000 to 100000" },
        { "UpdateData", """{"house":{"id":"h","floors":[{"id":"a","level":0,"elevation":0}],"walls":[{"floor":"a","start":[0,0],"end":[0,0]}]}}""", "[BridgeAction] UpdateData: house.walls[0].end is the same point as start; a wall needs a length" },
        { "UpdateInitData", """{"house":{"id":"h","floors":[],"rooms":[{"id":"r","floor":"nowhere","corners":[[0,0],[1,0],[1,1]]}]}}""", "[BridgeAction] UpdateInitData: house.rooms[0].floor is \"nowhere\"; no floor has that id" },
        { "InitData", """{"house":{"id":"h","floors":[{"id":"a","level":0,"elevation":0}],"walls":[{"floor":"a","start":[0,0],"end":[2,0],"openings":[{"type":"door","offset":1.8,"width":1}]}]}}""", "[BridgeAction] InitData: house.walls[0].openings[0].offset puts the opening outside the wall of length 2" },
    };

    /// <summary>
    /// Every row runs in a world of its own, so rows neither build on each other nor depend on
    /// their order. The UpdateFloorData row shows how such a count is meant: it sends f2 with an
    /// empty room list and ends with 4 rooms, the same number that deleting f2 leaves, so the list
    /// sent replaces the floor's rooms instead of adding to them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Effects))]
    public void EveryInboundCallChangesTheShownHouse(string method, string? parameter, Action<HouseWorld> check)
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        // The parameter stays JSON text until here, so each row shows what a host would send and
        // gets a freshly parsed object.
        Call(w, method, parameter);
        // One frame passes before the check, so that work a call leaves to the end of the frame,
        // such as destroying objects, is done by then.
        w.Host.Step();

        // The row's own assertion runs first. The empty warning list after it also fails a call
        // that had its effect but complained about its parameter.
        check(w);
        Assert.Empty(w.LogicWarnings);
    }

    /// <summary>
    /// A refusal must be all or nothing. In the row with "on":true and "color":"red", the first
    /// value fits and only the second does not, yet light-kitchen, which is off in the sample
    /// house, must stay off. The same holds for the list whose lights[0] is a light and whose
    /// lights[1] is a socket.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void AParameterThatDoesNotFitLeavesOneLineAndChangesNothing(string method, string? parameter, string line)
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        // Taken before the call and kept as text, so later changes to the live scene cannot alter
        // it.
        var before = Snapshot(w);

        Call(w, method, parameter);
        w.Host.Step();

        // Comparing the whole list demands exactly one warning: a second line about the same
        // parameter fails as surely as none.
        Assert.Equal([line], w.LogicWarnings);
        Assert.Equal(before, Snapshot(w));
    }

    /// <summary>
    /// Checks that saving sends the state as it is now, not as it was when the house was loaded, by
    /// changing a device first and then reading the sent house back.
    /// </summary>
    [Fact]
    public void SaveHandsTheHouseWithItsCurrentStatesToTheHost()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        w.Logic.UpdateDeviceState(JObject.Parse("""{"id":"light-kitchen","state":{"on":true}}"""));

        w.Logic.SaveBtnClicked();

        // Single throws when the message was sent twice or not at all. Other messages to the host
        // are ignored.
        var (method, parameter) = w.Sent.Single(s => s.Method == "SaveHouseStructure");
        // The house travels as JSON text within the parameter, not as a nested object, so it is
        // taken as a string and parsed a second time.
        var saved = HouseReader.Read(JObject.Parse((string)parameter!["houseStructure"]!));
        Assert.True(saved.FindDevice("light-kitchen")!.State.On);
        // Both houses pass through the same writer without indentation, so the comparison covers
        // what the writer puts out and does not depend on how the sent text was laid out.
        Assert.Equal(HouseWriter.Write(w.Logic.House!).ToString(Formatting.None), HouseWriter.Write(saved).ToString(Formatting.None));
    }

    /// <summary>
    /// Uses a device on f2, so that the focus has to change the floor shown as well as move the
    /// camera.
    /// </summary>
    [Fact]
    public void FocusToDeviceFliesToTheDeviceAndShowsItsFloor()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        var focused = new List<string>();
        var heights = new List<float>();
        CameraEvents.OnRequestObjectFocus = (obj, _) => focused.Add(obj!.Name);
        CameraEvents.OnRequestGroundHeightChange = (h, _, _) => heights.Add(h);
        // The camera events are static and outlive this world. Clearing them in finally keeps
        // these handlers, and the lists they hold, from being called by later tests even when the
        // focus throws.
        try
        {
            w.Logic.FocusToDevice(JObject.Parse("""{"id":"camera-study"}"""));
        }
        finally
        {
            CameraEvents.OnRequestObjectFocus = null;
            CameraEvents.OnRequestGroundHeightChange = null;
        }

        Assert.Equal(["camera-study"], focused);
        // Exactly one ground height request is expected, with the value 3.3.
        Assert.Equal([3.3f], heights);
        Assert.Equal("f2", w.Scene.ShownFloorId);
    }

    /// <summary>
    /// Walks one house through three scenes in turn, so it also shows that entering a scene undoes
    /// the look of the one before it.
    /// </summary>
    [Fact]
    public void ScenesDimTheHouseOrSeeThroughWalls()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        var wall = w.Scene.Walls[0].Renderer;
        // Read before any scene is entered, as the reference for both the dimming and the return.
        // The material is fetched anew at each later check, so the test holds whether a scene
        // recolours it or swaps it.
        var lit = wall.SharedMaterial!.GetColor("_Color");

        w.Logic.IlluminationSceneEnter();
        // Only the red channel is compared, and it must fall below half: a wall lit at 0.8 would
        // have to end under 0.4.
        Assert.True(wall.SharedMaterial!.GetColor("_Color").R < lit.R / 2f);
        Assert.Equal(Domora.Engine.Rendering.DefaultMaterials.UnlitShader, w.Scene.Devices["light-living"].Body.SharedMaterial!.Shader.Name);
        // The lock's icon is hidden in this scene, so finding it active after the next call proves
        // that the security scene brings it back.
        Assert.False(w.Scene.Devices["lock-front"].Icon.GameObject.ActiveSelf);

        w.Logic.SecuritySceneEnter(null);
        Assert.True(w.Scene.Devices["lock-front"].Icon.GameObject.ActiveSelf);
        // The see-through bit is added to the mask's lowest bit and does not replace it. The light
        // below keeps the plain mask of 1, so only security devices may gain the bit.
        Assert.Equal(1u | HouseScene.XRayLayer, w.Scene.Devices["lock-front"].Body.RenderingLayerMask);
        Assert.Equal(1u | HouseScene.XRayLayer, w.Scene.Devices["camera-living"].Body.RenderingLayerMask);
        Assert.Equal(1u, w.Scene.Devices["light-living"].Body.RenderingLayerMask);

        // Leaving must restore the wall's exact colour and take the extra layer bit off again.
        w.Logic.WholeHouseEnter();
        Assert.Equal(lit, wall.SharedMaterial!.GetColor("_Color"));
        Assert.Equal(1u, w.Scene.Devices["lock-front"].Body.RenderingLayerMask);
    }

    /// <summary>
    /// Regions are accepted for a floor that is not shown, but they are drawn only once that floor
    /// is.
    /// </summary>
    [Fact]
    public void RegionsOnAHiddenFloorWaitForTheirFloor()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        // The region for f2 is sent first, so a draw list that merely took the first entry would
        // fail the next check.
        w.Logic.UpdateRegion(JObject.Parse("""{"regions":[{"id":"up","floor":"f2","corners":[[0,0],[2,0],[2,2]],"color":"#00FF0080"},{"id":"down","floor":"f1","corners":[[0,0],[2,0],[2,2]],"color":"#0000FF80"}]}"""));
        Assert.Equal(["region:down"], w.Scene.Regions.Drawn);

        w.Logic.ChangeFloor(JObject.Parse("""{"floorId":"f2"}"""));
        // Showing f2 draws its region without a second UpdateRegion and keeps the one on f1. The
        // expected order is the order in which they were sent.
        Assert.Equal(["region:up", "region:down"], w.Scene.Regions.Drawn);

        // A call replaces the whole set of regions, so an empty list clears them.
        w.Logic.UpdateRegion(JObject.Parse("""{"regions":[]}"""));
        Assert.Empty(w.Scene.Regions.Drawn);
    }

    /// <summary>
    /// A world built without a house must answer calls with a warning and not an exception. The
    /// warnings are read without a frame in between, so they must be there as soon as the calls
    /// return.
    /// </summary>
    [Fact]
    public void CallsBeforeAnyHouseSayThatNoHouseIsShown()
    {
        using var w = new HouseWorld();
        w.Logic.ChangeFloor(JObject.Parse("""{"floorId":"f1"}"""));
        w.Logic.SaveBtnClicked();

        Assert.Equal(["[BridgeAction] ChangeFloor: house is missing; no house is shown yet", "[BridgeAction] SaveBtnClicked: house is missing; no house has been sent"], w.LogicWarnings);
    }

    /// <summary>
    /// Calls a BridgeAction method by name, as the tables give it. An exception inside the method
    /// comes out wrapped in TargetInvocationException and fails the test, so a refusal has to be
    /// logged, not thrown.
    /// </summary>
    private static void Call(HouseWorld w, string method, string? parameter)
    {
        // Finds public methods only, and throws if the name has overloads. A name that matches
        // nothing gives null, which fails on the next line.
        var info = typeof(BridgeAction).GetMethod(method)!;
        // A method without parameters, such as WholeHouseEnter, gets an empty argument list. Any
        // other gets exactly one argument, and a null parameter is passed on as null, which is how
        // the DeleteFloorData row reaches its "floorId is missing" line.
        object?[] args = info.GetParameters().Length == 0 ? [] : [parameter is null ? null : JObject.Parse(parameter)];
        info.Invoke(w.Logic, args);
    }

    /// <summary>Everything a call may change: the house, the floors shown, the scene, settings, regions, labels and device looks.</summary>
    private static string Snapshot(HouseWorld w)
    {
        // Needs a world that shows a house, since the logic's house is written out below.
        var s = w.Scene;
        // Colours and scales are taken as text, so a material swapped for another of the same
        // colour counts as no change.
        var looks = string.Join(";", s.Devices.Values.Select(d => $"{d.Data.Id}:{d.Icon.Text}:{d.Body.SharedMaterial!.GetColor("_Color")}:{d.Body.Transform.LocalScale}"));
        var shown = string.Join(",", s.FloorOrder.Select(f => f.Root.ActiveSelf));
        // The last part records whether the world's scene is still the logic's scene, so a refused
        // call that replaced the scene with an equal one is noticed as well.
        return $"{HouseWriter.Write(w.Logic.House!).ToString(Formatting.None)}|{w.Logic.Settings}|{s.ShownFloorId}|{shown}|{s.Mode}|{string.Join(",", s.Regions.Drawn)}|{s.ShowRoomNames}|{s.ShowIcons}|{looks}|{ReferenceEquals(s, w.Logic.Scene)}";
    }
}
