/*
 * Pins the life of a camera focus: when it starts, what it moves, when it completes and what
 * happens if it is stopped or cannot find its target. Each test builds a camera, then usually a
 * CameraReports, which subscribes to the focus events and records the frame of each one. The
 * reports must exist before the move under test, since earlier events are not recorded. A request
 * raises its start event, and the steps that follow fly the camera and raise the completion.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Testing;
using Zanto.Cameras;

namespace Domora.Module.Tests.Camera;

public class FocusTests
{
    [Fact]
    public void AnInstantFocusStartsAtOnceAndCompletesOnTheNextFocusStep()
    {
        using var t = new CameraTestHost();
        var persp = t.StandalonePerspective(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));
        var reports = new CameraReports();
        // The frame number before the request shows that the start is reported inside the call,
        // and the completion one frame later even for an instant move.
        var frame = t.Host.FrameCount;

        persp.FocusCamera(new Vector3(2f, 0f, 3f), instant: true);
        Assert.Equal([frame], reports.FocusStarts);
        Assert.Empty(reports.FocusCompletes);

        t.Host.Step();
        Assert.Equal([(frame + 1, (GameObject?)null)], reports.FocusCompletes);
        Assert.Equal(new Vector3(2f, 0f, 3f), persp.finalOffset);
        Assert.False(persp.isFocusing);
    }

    [Fact]
    public void ARotationMoveDrivesOnlyTheRotationAndCompletesWhenItArrives()
    {
        using var t = new CameraTestHost();
        var persp = t.StandalonePerspective(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));
        var reports = new CameraReports();
        var offset = persp.finalOffset;

        // Only a rotation is given, so the offset and distance trackers must count as completed
        // from the outset; otherwise the move would wait for parts that have no target.
        persp.MoveCameraTo(Rotations.Euler(60f, 90f, 0f));
        Assert.True(persp.focusMoveOffset.Completed);
        Assert.True(persp.focusMoveDistanceOrSize.Completed);
        Assert.False(persp.focusMoveRotation.Completed);

        var frames = t.Host.StepUntil(() => reports.FocusCompletes.Count > 0, 300);

        // Rules out a jump: at 60 frames a second the turn must take more than a sixth of a
        // second.
        Assert.True(frames > 10);
        Assert.True(persp.focusMoveRotation.Completed);
        // Arrival counts within the tracker's angle resolution (about 0.16°), before the spring has snapped.
        Assert.Equal(new Vector2(60f, 90f), persp.PitchAndYaw, new Vector2Comparer(0.25f));
        Assert.Equal(offset, persp.finalOffset, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void AFocusOnAnObjectCompletesWithThatObject()
    {
        using var t = new CameraTestHost();
        var persp = t.StandalonePerspective(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));
        var reports = new CameraReports();
        var device = PerspectiveCameraTests.Cube(new Vector3(4f, 1f, 4f), 2f);

        persp.FocusCameraOnGameObject(device);
        // 150 frames are 2.5 s, enough to arrive and to reveal a start or completion that is
        // wrongly reported twice.
        t.Host.Step(150);

        Assert.Single(reports.FocusStarts);
        Assert.Single(reports.FocusCompletes);
        Assert.Same(device, reports.FocusCompletes[0].Object);
        // The target is let go on completion, so the camera holds no reference to an object it has
        // finished with.
        Assert.Null(persp.focusTargetGo);
    }

    [Fact]
    public void AFocusOnAnObjectWithoutBoundsStallsWithoutError()
    {
        using var t = new CameraTestHost();
        var persp = t.StandalonePerspective(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));
        var reports = new CameraReports();
        var pose = (persp.finalOffset, persp.finalDistance);
        var placeholder = new GameObject("placeholder");
        var doomed = PerspectiveCameraTests.Cube(new Vector3(4f, 1f, 4f), 2f);

        // An object without a renderer gives no bounds to frame. The focus stays pending, the pose
        // does not move, and no completion is reported.
        persp.FocusCameraOnGameObject(placeholder);
        t.Host.Step(60);
        Assert.True(persp.isFocusing);
        Assert.Equal(pose.finalOffset, persp.finalOffset, new Vector3Comparer(1e-3f));
        Assert.Equal(pose.finalDistance, persp.finalDistance, 3);

        persp.FocusCameraOnGameObject(doomed);
        // Destroyed before any step has run, so the focus meets a dead target on its first update.
        // It must stall in the same way, without logging an error.
        EngineObject.DestroyImmediate(doomed);
        t.Host.Step(60);

        Assert.True(persp.isFocusing);
        Assert.Equal(2, reports.FocusStarts.Count);
        Assert.Empty(reports.FocusCompletes);
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// The shelf's cube spans y from 2 to 4. By default only its own height of 2 counts; when the
    /// offset from the ground is allowed, twice its top counts, 2 * 4 = 8. The size asked for is
    /// the diagonal of (2, height, 2), about 3.46 or 8.49.
    /// </summary>
    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 8f)]
    public void TheHeightAboveTheGroundCountsOnlyWhenAllowed(bool allowYOffsetFromGround, float countedHeight)
    {
        using var t = new CameraTestHost();
        var ortho = t.StandaloneTopDown();
        var shelf = new GameObject("shelf");
        shelf.Transform.Position = new Vector3(1f, 3f, 1f);
        shelf.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        shelf.AddComponent<Engine.Rendering.MeshRenderer>().Mesh = Engine.Rendering.PrimitiveMeshes.Cube();

        ortho.FocusCameraOnGameObject(shelf, allowYOffsetFromGround);
        t.Host.Step();

        Assert.Equal(new Vector3(2f, countedHeight, 2f).Length(), ortho.focusTargetDistanceOrSize, 4);
        // The target stays on the ground at y 0 in both cases; the flag changes only the framing
        // size.
        Assert.Equal(new Vector3(1f, 0f, 1f), ortho.focusTargetPosition);
    }

    [Fact]
    public void StoppingAFocusLeavesTheCameraWhereItIsAndReportsNothing()
    {
        using var t = new CameraTestHost();
        var persp = t.StandalonePerspective(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));
        var reports = new CameraReports();
        persp.MoveCameraTo(new Vector3(10f, 0f, 10f));
        // Five frames leave the flight under way, so the offset read next lies between start and
        // target. Any motion left in the spring after the stop would show up in the 60 frames that
        // follow.
        t.Host.Step(5);
        var offset = persp.finalOffset;

        persp.StopFocus();
        t.Host.Step(60);

        Assert.False(persp.isFocusing);
        Assert.Empty(reports.FocusCompletes);
        Assert.Equal(offset, persp.finalOffset, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void DuringAFocusATwoFingerDragDoesNotPan()
    {
        using var t = new CameraTestHost();
        var persp = t.StandalonePerspective(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));
        // A long half-life keeps the focus running through both steps. If it arrived early, the
        // drag would pan legitimately and the test would prove nothing.
        persp.focusMove.halfLife = 10f;
        persp.FocusCamera(new Vector3(5f, 0f, 5f), 20f);
        t.FingerDown(0, new Vector2(700f, 450f));
        t.FingerDown(1, new Vector2(900f, 450f));
        t.Host.Step();

        // Both fingers move 200 pixels the same way at a constant distance, a pure pan with no
        // pinch or twist.
        t.FingerMove(0, new Vector2(700f, 650f));
        t.FingerMove(1, new Vector2(900f, 650f));
        t.Host.Step();

        Assert.True(persp.isFocusing);
        Assert.Equal(Vector3.Zero, persp.worldPointFingersDelta);
    }

    [Fact]
    public void AFollowAfterAnArrivedFocusStillFliesToTheObjectAndCompletes()
    {
        using var t = new CameraTestHost();
        var persp = t.StandalonePerspective(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));
        // The first focus is completed before the follow begins, so the test catches a follow that
        // takes the arrived state as its own and never flies.
        persp.FocusCamera(new Vector3(1f, 0f, 1f), instant: true);
        t.Host.Step();
        // Created only now, so that the first focus's completion is not mistaken for the follow's.
        var reports = new CameraReports();
        var device = PerspectiveCameraTests.Cube(new Vector3(6f, 1f, 6f), 2f);

        // Even with doFocus false, the follow flies to the object and reports completion with it.
        // The limit of 600 frames allows ten seconds.
        persp.FollowGameObject(device, doFocus: false, allowYOffsetFromGround: false);
        t.Host.StepUntil(() => reports.FocusCompletes.Count > 0, 600);

        Assert.Equal(new Vector3(6f, 0f, 6f), persp.finalOffset, new Vector3Comparer(1e-3f));
        Assert.Same(device, reports.FocusCompletes[0].Object);
        Assert.False(persp.isFocusing);
    }
}
