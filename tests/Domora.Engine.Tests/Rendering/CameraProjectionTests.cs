/*
 * Compares the batch projection of world points with projecting them singly, for both kinds of
 * projection, and checks that a short destination is refused.
 */
using System.Numerics;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Engine.Tests.Rendering;

public sealed class CameraProjectionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ProjectingManyPointsGivesWhatProjectingEachGives(bool orthographic)
    {
        using var host = new HeadlessFrameRunner();
        host.World.Screen.SetSize(800, 600);
        var camera = SceneObjects.CreateMainCamera(new Vector3(1f, 5f, -8f), new Vector3(0f, 0f, 2f));
        camera.Orthographic = orthographic;
        camera.ViewportRect = new Rect(0.25f, 0.1f, 0.5f, 0.8f);
        Vector3[] world = [Vector3.Zero, new(3f, -1f, 4f), new(-2f, 7f, -20f), new(0f, 0f, 100f)];
        // One element longer than needed, as a larger destination is allowed. The spare element is
        // left out of the comparison.
        var screen = new Vector3[world.Length + 1];

        camera.WorldToScreenPoints(world, screen);

        // Vector3 equality has no tolerance, so both paths must give exactly the same floats.
        Assert.Equal(world.Select(camera.WorldToScreenPoint), screen.Take(world.Length));
    }

    [Fact]
    public void TooLittleRoomForTheScreenPointsIsRefused()
    {
        using var host = new HeadlessFrameRunner();
        var camera = SceneObjects.CreateMainCamera(Vector3.Zero, Vector3.UnitZ);

        Assert.Throws<ArgumentException>(() => camera.WorldToScreenPoints(new Vector3[3], new Vector3[2]));
    }
}
