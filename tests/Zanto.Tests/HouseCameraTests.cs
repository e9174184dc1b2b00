using System.Numerics;
using Newtonsoft.Json.Linq;
using Zanto.Cameras;
using Zanto.Scene;

namespace Zanto.Tests;

public sealed class HouseCameraTests
{
    [Fact]
    public void TheCameraBoundsAndSafetyViewSpanTheHouseWithAMargin()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse(), withRig: true);
        w.Host.Step(2);
        var rig = w.Rig!;

        // The sample spans x -6..6 and z -4..4.
        var box = rig.GetComponent<CameraBoundaries>()!.boxCollider!;
        Assert.Equal(new Vector3(14f, 1f, 10f), box.Size);
        Assert.Equal(Vector3.Zero, box.Transform.Position);
        var corners = rig.camOrtho.safetyViewCorners!;
        Assert.Equal(new Vector3(-7f, 0f, -5f), corners[0]);
        Assert.Equal(new Vector3(7f, 0f, 5f), corners[2]);
    }

    [Fact]
    public void InThePerspectiveViewTheGroundHeightEasesToTheShownFloor()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse(), withRig: true);
        w.Host.Step(2);
        w.Logic.WholeHouseEnter();
        w.Host.Step(60);
        Assert.False(w.Rig!.orthoMode);
        Assert.Null(w.Scene.ShownFloorId);

        w.Logic.ChangeFloor(JObject.Parse("""{"floorId":"f2"}"""));
        w.Host.Step(200);
        Assert.Equal(3.3f, w.Rig.camPersp.groundHeight, 0.01f);

        w.Logic.ChangeFloor(JObject.Parse("""{"floorId":"f1"}"""));
        w.Host.Step(60);
        Assert.Equal(0f, w.Rig.camPersp.groundHeight, 0.01f);
    }
}
