/*
 * Checks how CameraModeSwitcher shares one engine camera between an orthographic and a perspective
 * mode. Requests come in through the static delegates of CameraEvents, and the switcher answers
 * them at the call, without waiting for a frame. A mode switch raises the before hook, disables
 * both cameras and blends over 103 late steps; then the after hook is raised and the new mode is
 * enabled. Other tests cover the default mode, the hand-over of offset and zoom between the modes,
 * and cameras that stand alone without a switcher.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Input;
using Domora.Testing;
using Zanto.Cameras;
using Zanto.Events;

namespace Domora.Module.Tests.Camera;

public class ModeSwitcherTests
{
    [Fact]
    public void HandlersAddedBeforeTheSwitcherWakesHearTheInitialModeBeforeTheFirstFrame()
    {
        using var t = new CameraTestHost();
        var heard = new List<string>();
        // The hooks carry true for the orthographic mode and false for the perspective one. They
        // are added before the rig is built, because the initial mode is announced during that
        // build, at frame 0.
        CameraEvents.OnBeforeSwitchPerspective += ortho => heard.Add($"before {ortho}");
        CameraEvents.OnAfterSwitchPerspective += ortho => heard.Add($"after {ortho}");

        var (switcher, _, _) = t.Rig(orthoDefault: false, step: false);

        Assert.Equal(["before False", "after False"], heard);
        Assert.Same(switcher, CameraModeSwitcher.Instance);
        Assert.Equal(0, t.Host.FrameCount);
    }

    [Fact]
    public void TheFirstFrameLeavesOnlyTheDefaultModeEnabledWithTheEngineCameraToMatch()
    {
        using var t = new CameraTestHost();
        var (switcher, ortho, persp) = t.Rig();

        Assert.True(ortho.Enabled);
        Assert.False(persp.Enabled);
        Assert.True(switcher.cam.Orthographic);
        // The blend factor rests at 0 in the orthographic mode and at 1 in the perspective mode.
        Assert.Equal(0f, switcher.matrixLerp);
        Assert.Equal(ortho.GetMatrix(), switcher.cam.ProjectionMatrix);
    }

    [Fact]
    public void ASwitchSettlesInThe103rdLateStepWithOneAfterHookAndOnlyThenTheNewModeTakesInput()
    {
        using var t = new CameraTestHost();
        var (switcher, ortho, persp) = t.Rig();
        var reports = new CameraReports();
        var start = t.Host.FrameCount;

        CameraEvents.OnRequestButtonAction!(CameraEvents.Action.SwitchPerspective, false);

        // The request is raised between frames, so the before hook carries the current frame
        // number and both modes are already off before the next step.
        Assert.Equal([(start, false)], reports.Before);
        Assert.False(ortho.Enabled);
        Assert.False(persp.Enabled);
        // After 102 steps the blend is still short of 1. The next step settles it, so the after
        // hook is stamped start + 103.
        t.Host.Step(102);
        Assert.Empty(reports.After);
        Assert.False(persp.Enabled);
        Assert.NotEqual(1f, switcher.matrixLerp);

        t.Host.Step();
        Assert.Equal([(start + 103, false)], reports.After);
        Assert.Equal(1f, switcher.matrixLerp);
        Assert.True(persp.Enabled);
        Assert.False(switcher.cam.Orthographic);

        // Further steps must not raise the after hook again, and the engine camera must now follow
        // the perspective mode's own matrix and position.
        t.Host.Step(30);
        Assert.Single(reports.After);
        Assert.Equal(persp.GetMatrix(), switcher.cam.ProjectionMatrix);
        Assert.Equal(persp.finalPosition, switcher.Transform.Position);
    }

    [Fact]
    public void TheSpaceKeyOfTheInputSamplerSwitchesInItsOwnLateStep()
    {
        using var t = new CameraTestHost();
        var (switcher, _, _) = t.Rig(withInputs: true);
        var reports = new CameraReports();

        t.Key(KeyCodes.Space);
        t.Host.Step();
        t.Key(KeyCodes.Space, false);
        var switchFrame = t.Host.FrameCount;
        // The frame that reads the key already counts as the first late step. With these 101 that
        // makes 102, and the next step is the 103rd, at switchFrame + 102.
        t.Host.Step(101);
        Assert.Empty(reports.After);
        t.Host.Step();

        Assert.Equal([(switchFrame, false)], reports.Before);
        Assert.Equal([(switchFrame + 102, false)], reports.After);
        Assert.False(switcher.orthoMode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SwitchPerspectiveTogglesWhateverItsFlag(bool active)
    {
        using var t = new CameraTestHost();
        var (switcher, _, _) = t.Rig();

        CameraEvents.OnRequestButtonAction!(CameraEvents.Action.SwitchPerspective, active);
        Assert.False(switcher.orthoMode);
        // The second request comes before a single step of the first blend has run, and it still
        // turns the mode back.
        CameraEvents.OnRequestButtonAction!(CameraEvents.Action.SwitchPerspective, active);
        Assert.True(switcher.orthoMode);
    }

    [Fact]
    public void ForcePerspectiveInThePerspectiveModeChangesNothingAndRaisesNothing()
    {
        using var t = new CameraTestHost();
        var (switcher, _, persp) = t.Rig(orthoDefault: false);
        // The recorder is made after the rig, whose own start raises both hooks, so empty lists
        // mean that the request raised nothing.
        var reports = new CameraReports();

        CameraEvents.OnRequestButtonAction!(CameraEvents.Action.ForcePerspectiveMode, true);
        t.Host.Step(5);

        Assert.False(switcher.orthoMode);
        Assert.True(persp.Enabled);
        Assert.Empty(reports.Before);
        Assert.Empty(reports.After);
    }

    [Fact]
    public void ForcePerspectiveFromTheOrthographicModeSwitches()
    {
        using var t = new CameraTestHost();
        var (switcher, _, _) = t.Rig();

        // The flag is false here and the switch still happens, so this action is not turned off by
        // its flag.
        CameraEvents.OnRequestButtonAction!(CameraEvents.Action.ForcePerspectiveMode, false);

        Assert.False(switcher.orthoMode);
    }

    [Fact]
    public void DisableCameraMovesSetsBothCamerasAndFalseReenablesThem()
    {
        using var t = new CameraTestHost();
        var (switcher, ortho, persp) = t.Rig();

        CameraEvents.OnRequestButtonAction!(CameraEvents.Action.DisableCameraMoves, true);
        // Unlike the switch actions, this one obeys its flag, and the setting must reach both
        // cameras, including the one not in force.
        Assert.True(ortho.disableMoves && persp.disableMoves && switcher.DisableMoves);

        CameraEvents.OnRequestButtonAction!(CameraEvents.Action.DisableCameraMoves, false);
        Assert.False(ortho.disableMoves || persp.disableMoves || switcher.DisableMoves);
    }

    [Fact]
    public void ACameraUnderASwitcherLeavesTheRequestsToIt()
    {
        using var t = new CameraTestHost();
        var (_, ortho, persp) = t.Rig();

        CameraEvents.OnRequestButtonAction!(CameraEvents.Action.ResetCameraPositionRotation, true);

        // The switcher resets only the mode in force; a perspective camera answering by itself would fly too.
        Assert.True(ortho.isFocusing);
        Assert.False(persp.isFocusing);
        Assert.False(ortho.standalone || persp.standalone);
    }

    [Theory]
    [InlineData(false, 12f, 8f)]
    [InlineData(true, 6f, 6f)]
    public void EnteringTheOrthographicModeTurnsTheDistanceIntoASize(bool safetyView, float maxSize, float expectedSize)
    {
        using var t = new CameraTestHost();
        var (_, ortho, persp) = t.Rig(orthoDefault: false);
        ortho.sizeMinMax.Y = maxSize;
        if (safetyView)
        {
            ortho.SetSafetyViewRange([new(0, 0, 0), new(10, 0, 0), new(10, 0, 20), new(0, 0, 20)], autoFocus: false);
        }

        // A distance becomes a size by a factor of 0.4, so 20 gives 8. That fits under the maximum
        // of 12 in the first row and is cut to 6 in the second, where a safety view is set.
        persp.finalDistance = 20f;
        persp.finalOffset = new Vector3(1f, 0f, 2f);
        CameraEvents.OnRequestButtonAction!(CameraEvents.Action.SwitchPerspective, true);

        Assert.Equal(expectedSize, ortho.finalSize, 4);
        Assert.Equal(new Vector3(1f, 0f, 2f), ortho.finalOffset);
        // The height of the orthographic camera comes from fixedDistance and not from the zoom, so
        // only X and Z follow the offset.
        Assert.Equal(new Vector3(1f, ortho.fixedDistance, 2f), ortho.finalPosition);
    }

    [Theory]
    [InlineData(4f, 10f)]
    [InlineData(20f, 30f)]
    public void EnteringThePerspectiveModeTurnsTheSizeIntoAClampedDistanceAtTheInitialPitch(float size, float expectedDistance)
    {
        using var t = new CameraTestHost();
        var (_, ortho, persp) = t.Rig();
        // The way back divides by 0.4: a size of 4 gives a distance of 10, while 20 would give 50
        // and is held at 30.
        ortho.finalSize = size;
        ortho.finalOffset = new Vector3(3f, 0f, 4f);

        CameraEvents.OnRequestButtonAction!(CameraEvents.Action.SwitchPerspective, true);

        Assert.Equal(expectedDistance, persp.finalDistance, 4);
        Assert.Equal(new Vector3(3f, 0f, 4f), persp.finalOffset);
        Assert.Equal(new Vector2(45f, 0f), persp.PitchAndYaw, new Vector2Comparer(0.01f));
        Assert.Equal(persp.CalculatePosition(persp.finalOffset, persp.finalRotation, expectedDistance), persp.finalPosition);
    }

    [Fact]
    public void TheSwitcherMovesOnlyThePerspectiveGround()
    {
        using var t = new CameraTestHost();
        var (switcher, ortho, persp) = t.Rig();

        switcher.SetGroundHeight(3f);

        Assert.Equal(3f, persp.groundHeight);
        // The height is kept in two places on the perspective camera, and both must change
        // together.
        Assert.Equal(3f, persp.HeightScreenDepth.Height);
        Assert.Equal(0f, ortho.groundHeight);
    }

    [Theory]
    [InlineData(false, false, "Error: no camera mode is marked as defaultMode!")]
    [InlineData(true, true, "Error: only one camera mode can be marked as defaultMode!")]
    public void AMissingOrDoubledDefaultModeIsLoggedAndTheOrthographicModeWins(bool orthoDefault, bool perspDefault, string error)
    {
        using var t = new CameraTestHost();
        var go = CameraTestHost.CameraObject(new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        var ortho = go.AddComponent<CameraTopDownOrtho>();
        ortho.defaultMode = orthoDefault;
        var persp = go.AddComponent<CameraPerspective>();
        persp.defaultMode = perspDefault;

        // The switcher is added last, because it looks for the two cameras and their defaultMode
        // flags as it starts.
        var switcher = go.AddComponent<CameraModeSwitcher>();
        t.Host.Step();

        Assert.Equal([error], t.Errors);
        Assert.True(switcher.orthoMode);
        // The fallback also writes the flag: in the first row it was false on both cameras.
        Assert.True(ortho.defaultMode);
        Assert.True(ortho.Enabled);
        Assert.False(persp.Enabled);
    }

    [Fact]
    public void AnObjectFocusRequestStopsBothCamerasAndFocusesTheCurrentOne()
    {
        using var t = new CameraTestHost();
        var (_, ortho, persp) = t.Rig();
        // This starts a flight on the camera that is not in force, to show that the request ends
        // it there too.
        persp.FocusCamera(new Vector3(5f, 0f, 5f));
        Assert.True(persp.isFocusing);
        var room = new GameObject("room");
        room.Transform.Position = new Vector3(2f, 0f, 2f);

        CameraEvents.OnRequestObjectFocus!(room, false);

        Assert.False(persp.isFocusing);
        Assert.True(ortho.isFocusing);
        Assert.Same(room, ortho.focusTargetGo);
    }

    [Fact]
    public void ANonFiniteBlendedPositionIsNotApplied()
    {
        using var t = new CameraTestHost();
        var (switcher, ortho, _) = t.Rig();
        t.Host.Step();
        var before = switcher.Transform.Position;

        // One bad component is enough to hold back the whole position, so the transform keeps the
        // last finite one.
        ortho.finalPosition = new Vector3(float.NaN, 0f, 0f);
        ortho.disableMoves = true;
        t.Host.Step();

        Assert.Equal(before, switcher.Transform.Position);
    }

    [Fact]
    public void AStandaloneCameraAnswersTheRequestsItself()
    {
        using var t = new CameraTestHost();
        var persp = t.StandalonePerspective(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));
        var room = PerspectiveCameraTests.Cube(new Vector3(3f, 1f, 3f), 2f);

        // The requests take effect at the call: no step is run before the asserts.
        CameraEvents.OnRequestButtonAction!(CameraEvents.Action.DisableCameraMoves, true);
        CameraEvents.OnRequestGroundHeightChange!(2f, false, 0f);
        CameraEvents.OnRequestObjectFocus!(room, false);
        Assert.True(persp.disableMoves);
        Assert.Equal(2f, persp.groundHeight);
        Assert.Same(room, persp.focusTargetGo);

        CameraEvents.OnRequestStopFocus!();
        Assert.False(persp.isFocusing);
    }

    [Fact]
    public void ADestroyedRigNoLongerAnswers()
    {
        using var t = new CameraTestHost();
        var (switcher, ortho, persp) = t.Rig();

        EngineObject.Destroy(switcher.GameObject);
        t.Host.Step();

        // A delegate is null once its last handler is removed, so null proves that the rig has
        // unsubscribed. A handler added by this test would hide that.
        Assert.Null(CameraEvents.OnRequestButtonAction);
        Assert.Null(CameraEvents.OnRequestObjectFocus);
        Assert.Null(CameraEvents.OnRequestGroundHeightChange);
        Assert.Null(CameraEvents.OnRequestStopFocus);
        Assert.Null(CameraEvents.OnBeforeSwitchPerspective);
        Assert.Null(CameraEvents.OnAfterSwitchPerspective);
        Assert.False(ortho.IsAlive || persp.IsAlive);
    }
}
