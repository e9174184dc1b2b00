/*
 * Checks the perspective camera on its own, without a switcher. Its pose is held as an offset on
 * the ground, a rotation and a distance, and the position follows from these three. The tests
 * start it from a placed scene camera, then frame objects, pinch, reset or turn it, and step the
 * host until the motion has landed.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Testing;
using Zanto.Cameras;

namespace Domora.Module.Tests.Camera;

public class PerspectiveCameraTests
{
    [Theory]
    [InlineData(30f, 14.142136f)]
    [InlineData(12f, 12f)]
    public void TheCameraStartsWhereTheSceneStandsItOnTheSameViewLine(float maxDistance, float distance)
    {
        using var t = new CameraTestHost();
        var persp = t.StandalonePerspective(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f), p => p.minMaxDistance = new Vector2(3f, maxDistance));

        // From (0, 10, -10) at a pitch of 45 degrees the view meets the ground at the origin, √200
        // = 14.142 away. With a maximum of 12 the camera moves in along that line, but
        // initDistance keeps the unclamped value.
        Assert.Equal(14.142136f, persp.initDistance, 4);
        Assert.Equal(Vector3.Zero, persp.finalOffset, new Vector3Comparer(1e-4f));
        Assert.Equal(distance, persp.finalDistance, 4);
        var expected = new Vector3(0f, 1f, -1f) * (distance / MathF.Sqrt(2f));
        Assert.Equal(expected, persp.finalPosition, new Vector3Comparer(1e-4f));
        Assert.Equal(expected, persp.Transform.Position, new Vector3Comparer(1e-4f));
    }

    [Theory]
    [InlineData(1600, 900, 8.663f)]
    [InlineData(900, 1600, 14.234f)]
    public void AFocusedObjectIsFramedToFitTheNarrowerFieldOfView(int width, int height, float distance)
    {
        using var t = new CameraTestHost(width: width, height: height);
        var persp = t.StandalonePerspective(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));
        // This side gives the cube a diagonal of 4, so a sphere around it has radius 2. The
        // distances agree with twice 2 / sin(half angle): 27.5 degrees gives 8.663 on the wide
        // screen, and about 16.3 degrees across gives 14.234 on the tall one.
        var side = 4f / MathF.Sqrt(3f);
        var device = Cube(new Vector3(1f, side / 2f, 1f), side);

        persp.FocusCameraOnGameObject(device);
        t.Host.Step(150);

        Assert.Equal(distance, persp.finalDistance, 3);
        // The cube's centre lies above the ground, but the offset stays on it at height 0.
        Assert.Equal(new Vector3(1f, 0f, 1f), persp.finalOffset, new Vector3Comparer(1e-3f));
        Assert.False(persp.isFocusing);
    }

    [Theory]
    [InlineData(20f, 10f)]
    [InlineData(3f, 3f)]
    public void SpreadingTwoFingersToHalfTheRatioHalvesTheDistanceUnlessAtTheLimit(float start, float expected)
    {
        using var t = new CameraTestHost();
        var persp = t.StandalonePerspective(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));
        persp.MoveCameraToInstant(Vector3.Zero, start);
        t.FingerDown(0, new Vector2(700f, 450f));
        t.FingerDown(1, new Vector2(900f, 450f));
        t.Host.Step();
        Assert.Equal(start, persp.finalDistance, 3);

        t.FingerMove(0, new Vector2(600f, 450f));
        t.FingerMove(1, new Vector2(1000f, 450f));
        t.Host.Step();

        Assert.Equal(0.5f, CameraInputs.pinchRatio, 5);
        // The distance is multiplied by the pinch ratio: 20 becomes 10, while 3 would become 1.5
        // and is held at the minimum of 3. The fingers stay centred on the screen, so the offset
        // does not move.
        Assert.Equal(expected, persp.finalDistance, 3);
        Assert.Equal(Vector3.Zero, persp.finalOffset, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void AResetDuringAFocusFliesHomeAndReportsOnlyTheReset()
    {
        using var t = new CameraTestHost();
        var persp = t.StandalonePerspective(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));
        var reports = new CameraReports();
        var room = Cube(new Vector3(8f, 1f, 8f), 2f);
        persp.FocusCameraOnGameObject(room);
        t.Host.Step(10);

        persp.ResetCamera();
        t.Host.Step(150);

        // The reset is a focus flight of its own without an object. It makes the second start, and
        // the flight it interrupts must not report completion.
        Assert.Equal(2, reports.FocusStarts.Count);
        Assert.Single(reports.FocusCompletes);
        Assert.Null(reports.FocusCompletes[0].Object);
        Assert.Equal(persp.initOffset, persp.finalOffset, new Vector3Comparer(1e-3f));
        Assert.Equal(persp.initDistance, persp.finalDistance, 3);
    }

    [Fact]
    public void TurningInPlaceShowsOnlyOnceTheTurnStops()
    {
        using var t = new CameraTestHost();
        var persp = t.StandalonePerspective(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f), p => p.rightClickDrag = CameraBase.InputMapFingerDrag.RotateHead);
        var placed = persp.Transform.Rotation;
        t.Press(new Vector2(800f, 450f), 1);
        t.Host.Step();

        t.Mouse(new Vector2(900f, 450f));
        t.Host.Step();
        // During the drag the turn gathers in finalRotation only; the transform takes it over in
        // the frame of the release.
        Assert.Equal(placed, persp.Transform.Rotation);
        Assert.NotEqual(placed, persp.finalRotation);

        t.Release(new Vector2(900f, 450f), 1);
        t.Host.Step();
        // A dot product above 0.99999 means that the two rotations differ by about half a degree
        // at most.
        Assert.True(Quaternion.Dot(persp.finalRotation, persp.Transform.Rotation) > 0.99999f);
        Assert.NotEqual(placed, persp.Transform.Rotation);
    }

    /// <summary>
    /// Builds a mesh cube with edges of the given length by scaling the primitive, so that a focus
    /// has real bounds to frame. The mode switcher tests use it too.
    /// </summary>
    internal static GameObject Cube(Vector3 center, float side)
    {
        var go = new GameObject("cube");
        go.Transform.Position = center;
        go.Transform.LocalScale = new Vector3(side);
        go.AddComponent<MeshRenderer>().Mesh = PrimitiveMeshes.Cube();
        return go;
    }
}
