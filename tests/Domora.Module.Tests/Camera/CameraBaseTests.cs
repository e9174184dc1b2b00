/*
 * Pins the pose, input and ground-height rules that the cameras share, mostly through one
 * perspective camera. Each test creates its own CameraTestHost, which clears the rig's
 * process-wide state when it is built and again when it is disposed, so the using declaration
 * keeps one test's events and inputs out of the next. Building a camera also steps one frame, so
 * it has started before the first assertion. Injected mouse input and timed changes take effect
 * only through Host.Step, while direct calls are checked without a step to show what changes at
 * once.
 */
using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Platform;
using Domora.Testing;
using Zanto.Cameras;

namespace Domora.Module.Tests.Camera;

public class CameraBaseTests
{
    /// <summary>
    /// From 10 up and 10 back, a 45° pitch meets the ground at the origin, since the view ray falls
    /// 10 over 10 units forward. The tests rely on that start, with ground height 0 and pitch
    /// between the limits of 5 and 90.
    /// </summary>
    private static CameraPerspective Perspective(CameraTestHost t) =>
        t.StandalonePerspective(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));

    [Fact]
    public void APitchOf350ReadsAsMinusTenAndClampsToTheLowerLimit()
    {
        using var t = new CameraTestHost();
        var persp = Perspective(t);
        var tilted = Rotations.Euler(350f, 20f, 0f);

        // Euler angles come back in 0 to 360, so 350 has to be read as 350 - 360 = -10 before it
        // is clamped. Clamping the raw 350 would give the upper limit of 90 instead of 5.
        Assert.Equal(-10f, persp.GetRotationToPitchYaw(tilted).X, 3);
        var clamped = Rotations.ToEuler(persp.ClampRotation(tilted));
        Assert.Equal(5f, clamped.X, 3);
        Assert.Equal(20f, clamped.Y, 3);
    }

    [Fact]
    public void AnInstantPitchAndYawKeepsItsPitchUnlessADistanceComesWithIt()
    {
        using var t = new CameraTestHost();
        var persp = Perspective(t);

        // This overload takes pitch and yaw without a distance and leaves the pitch unclamped, so
        // -20 reads back as 340.
        persp.MoveCameraToInstant(Vector3.Zero, new Vector2(-20f, 0f));
        Assert.Equal(340f, Rotations.ToEuler(persp.finalRotation).X, 2);

        // With a distance the same pitch goes through the limits and ends at 5.
        persp.MoveCameraToInstant(Vector3.Zero, 10f, new Vector2(-20f, 0f));
        Assert.Equal(5f, Rotations.ToEuler(persp.finalRotation).X, 2);
    }

    [Fact]
    public void LookingStraightDownTheOffsetIsThePointBelow()
    {
        using var t = new CameraTestHost();
        var persp = Perspective(t);

        // Straight down from height 8 the ray meets the ground at the same x and z, so the yaw of
        // 30 must not shift the result. The tolerance absorbs the rounding of the 90° rotation.
        var offset = persp.CalculateOffset(new Vector3(3f, 8f, -4f), Rotations.Euler(90f, 30f, 0f));

        Assert.Equal(new Vector3(3f, 0f, -4f), offset, new Vector3Comparer(1e-4f));
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, true)]
    [InlineData(RuntimePlatform.Android, false)]
    public void ARightButtonDragIsNeverAOneFingerDragAndOnMobileNotARightDrag(RuntimePlatform platform, bool rightDragMatches)
    {
        using var t = new CameraTestHost(platform: platform);
        var persp = Perspective(t);
        persp.rightClickDrag = CameraBase.InputMapFingerDrag.RotateHead;
        // With the mouse read as touch, the held button counts as one finger. That makes the test
        // meaningful: the count is 1, yet the one-finger RotateAround must still not match.
        Engine.Touch.TouchPackage.UseMouse = true;

        t.Press(new Vector2(800f, 450f), 1);
        t.Host.Step();

        Assert.Equal(1, CameraInputs.GetFingerCount());
        Assert.False(persp.IsInputMatching(CameraBase.InputMapFingerDrag.RotateAround));
        Assert.Equal(rightDragMatches, persp.IsInputMatching(CameraBase.InputMapFingerDrag.RotateHead));
    }

    [Fact]
    public void SettingTheGroundMovesTheOffsetAtOnceAndThePositionAtTheNextPoseUpdate()
    {
        using var t = new CameraTestHost();
        var persp = Perspective(t);
        // Taken before the change and compared after it with no step between, so the test catches
        // a setter that moves the camera at once instead of leaving that to the pose update.
        var position = persp.finalPosition;

        persp.SetGroundHeight(2f);

        Assert.Equal(2f, persp.finalOffset.Y);
        Assert.Equal(2f, persp.HeightScreenDepth.Height);
        Assert.Equal(position, persp.finalPosition);
    }

    [Fact]
    public void AnAnimatedGroundChangeEasesToTheNewHeightWithinItsDuration()
    {
        using var t = new CameraTestHost();
        var persp = Perspective(t);

        persp.SetGroundHeightAnimated(3f, true, 0.5f);
        // 15 frames at 1/60 s are 0.25 s, half the duration. A linear move would be at 1.5 by
        // then, so the lower bound of 2 demands an ease that covers most of the way early.
        t.Host.Step(15);
        Assert.InRange(persp.groundHeight, 2f, 2.99f);
        // The next 15 frames complete the 0.5 s, after which the height must equal the target
        // exactly and not merely come near it.
        t.Host.Step(15);

        Assert.Equal(3f, persp.groundHeight);
        Assert.Equal(3f, persp.HeightScreenDepth.Height);
        Assert.Equal(3f, persp.finalOffset.Y, 4);
    }

    [Fact]
    public void AnAnimatedGroundChangeWithoutDurationRidesItsSpring()
    {
        using var t = new CameraTestHost();
        var persp = Perspective(t);

        // A duration of 0 selects the spring, not an instant jump: the height is still on its way
        // after 10 frames and has snapped to exactly 3 once the spring reports completion.
        persp.SetGroundHeightAnimated(3f, true, 0f);
        t.Host.Step(10);
        Assert.InRange(persp.groundHeight, 0.5f, 2.99f);
        t.Host.Step(200);

        Assert.Equal(3f, persp.groundHeight);
        Assert.True(persp.groundHeightValue.Completed);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ANonFiniteGroundHeightIsRefused(float height)
    {
        using var t = new CameraTestHost();
        var persp = Perspective(t);

        // Both entry points must throw before they store anything, which is why the height is
        // still 0 at the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => persp.SetGroundHeight(height));
        Assert.Throws<ArgumentOutOfRangeException>(() => persp.SetGroundHeightAnimated(height, true, 1f));
        Assert.Equal(0f, persp.groundHeight);
    }

    [Fact]
    public void AnOrbitDragNeverLeavesThePitchLimits()
    {
        using var t = new CameraTestHost();
        var persp = Perspective(t);
        t.Press(new Vector2(800f, 100f));
        t.Host.Step();

        for (var y = 100f; y <= 900f; y += 100f)
        {
            t.Mouse(new Vector2(800f, y));
            t.Host.Step();
            // Checked after every step, because an overshoot that a later frame corrects would not
            // show in the final pitch.
            Assert.InRange(persp.currentPitch, 5f, 90f);
        }

        Assert.Equal(5f, persp.currentPitch, 3);
        // The button is still down and the pointer starts where the first loop left it, so this is
        // the same drag reversed, from the lower limit to the upper one.
        for (var y = 900f; y >= 0f; y -= 100f)
        {
            t.Mouse(new Vector2(800f, y));
            t.Host.Step();
            Assert.InRange(persp.currentPitch, 5f, 90f);
        }

        Assert.Equal(90f, persp.currentPitch, 3);
    }

    [Fact]
    public void TheBaseCameraHasNoResetOfItsOwn()
    {
        using var t = new CameraTestHost();
        var go = CameraTestHost.CameraObject(Vector3.Zero, Vector3.Zero);
        var camera = go.AddComponent<CameraBase>();

        // CameraBase can be added as a component, but both reset methods throw until a derived
        // camera overrides them. The messages are compared word for word.
        Assert.Equal("ResetCamera needs to be overridden!", Assert.Throws<InvalidOperationException>(camera.ResetCamera).Message);
        Assert.Equal("SetResetValues needs to be overridden!",
            Assert.Throws<InvalidOperationException>(() => camera.SetResetValues(Vector3.Zero, Quaternion.Identity, 1f)).Message);
    }

    [Fact]
    public void ANonFiniteFingerCentreNeverReachesTheEngineCamera()
    {
        using var t = new CameraTestHost();
        var ortho = t.StandaloneTopDown(withInputs: false);
        var persp = t.StandalonePerspective(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f), withInputs: false);
        t.Press(new Vector2(800f, 450f), 1);
        t.Host.Step();
        // Read after the press has been stepped, so any change seen later comes from the bad
        // centres alone.
        var orthoPose = (ortho.Transform.Position, ortho.Transform.Rotation);

        // No sampler runs, so the centres below are the ones the cameras read during a right-button pan.
        CameraInputs.screenPointAnyFingerCountCenter = new Vector2(float.NaN, 450f);
        // One centre is NaN and the other infinite, so their difference is not finite either. The
        // top-down camera must keep its exact pose, while the perspective camera is only required
        // to stay finite.
        CameraInputs.lastScreenPointAnyFingerCountCenter = new Vector2(float.PositiveInfinity, 450f);
        t.Host.Step(3);

        Assert.Equal(orthoPose, (ortho.Transform.Position, ortho.Transform.Rotation));
        Assert.True(IsFinite(persp.Transform.Position), $"perspective camera at {persp.Transform.Position}");
        Assert.True(float.IsFinite(persp.Transform.Rotation.W));
    }

    [Fact]
    public void APoseThatIsNotFiniteIsNotApplied()
    {
        using var t = new CameraTestHost();
        var persp = Perspective(t);
        var pose = (persp.Transform.Position, persp.Transform.Rotation);

        persp.finalPosition = new Vector3(float.NaN, 1f, 1f);
        persp.finalRotation = new Quaternion(float.NaN, 0f, 0f, 1f);
        // Called directly, without a step, so that no pose update can replace the bad values
        // first. The transform must keep its last finite pose.
        persp.ApplyToCamera();

        Assert.Equal(pose, (persp.Transform.Position, persp.Transform.Rotation));
    }

    [Fact]
    public void AnIdleCameraHoldsItsPoseForAMinute()
    {
        using var t = new CameraTestHost();
        var persp = Perspective(t);
        var (_, ortho, _) = t.Rig();
        var perspPose = (persp.finalOffset, persp.finalPosition);
        var orthoPose = (ortho.finalOffset, ortho.finalPosition);

        // 3600 frames at 1/60 s make the minute. Small errors that add up frame by frame would
        // pass a short test but exceed the tolerance here.
        t.Host.Step(3600);

        Assert.Equal(perspPose.finalOffset, persp.finalOffset, new Vector3Comparer(1e-4f));
        Assert.Equal(perspPose.finalPosition, persp.finalPosition, new Vector3Comparer(1e-4f));
        Assert.Equal(orthoPose.finalOffset, ortho.finalOffset, new Vector3Comparer(1e-4f));
        Assert.Equal(orthoPose.finalPosition, ortho.finalPosition, new Vector3Comparer(1e-4f));
    }

    private static bool IsFinite(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);
}
