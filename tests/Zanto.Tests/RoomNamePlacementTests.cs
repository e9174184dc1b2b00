using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Zanto.Scene;

namespace Zanto.Tests;

public sealed class RoomNamePlacementTests
{
    /// <summary>
    /// A camera low to the south of the ground floor looks at it along shallow lines of sight: the far rooms'
    /// names (kitchen, z 0..4) come toward it until the line of sight past their far edge meets the floor inside
    /// the room; a near room's name (dining room, z -4..0), seen well inside its room, stays; straight down, none moves.
    /// </summary>
    [Theory]
    [InlineData(false, "r-kitchen", true)]
    [InlineData(false, "r-dining", false)]
    [InlineData(true, "r-kitchen", false)]
    public void ANameComesTowardTheCameraOnlyWhenItWouldBeSeenPastItsRoom(bool straightDown, string roomId, bool moves)
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = straightDown ? new Vector3(0f, 30f, 0f) : new Vector3(0f, 8f, -14f);
        camera.Transform.Rotation = Rotations.Euler(straightDown ? 90f : 35f, 0f, 0f);

        RoomNamePlacement.Place(w.Scene, camera);

        var room = w.Scene.Rooms[roomId];
        var name = room.Label.Transform.LocalPosition;
        Assert.Equal(moves, name.Z < room.NameHome.Z - 1e-4f);
        Assert.Equal(room.NameHome.X, name.X, 4);
        Assert.Equal(RoomNamePlacement.AreaUnder(name, room.Label.Transform.LocalScale.X), room.AreaLabel!.Transform.LocalPosition);
        if (moves)
        {
            // The line of sight past the name's far edge (about half its font size beyond its middle) meets the floor inside the room.
            var far = name + new Vector3(0f, 0f, room.Label.FontSize / 2f);
            var eye = camera.Transform.Position;
            var k = far.Y / (eye.Y - far.Y);
            var seen = far.Z + ((far.Z - eye.Z) * k);
            Assert.InRange(seen, 0f, 4f - RoomNamePlacement.FarMargin + 1e-3f);
        }
    }
}
