/*
 * Checks that camera motion asks for frames on a window that draws only when something changes.
 * SettledRig builds the rig and steps until drawing stops, so that frames counted later come from
 * the test's own drag or flight. Each test then moves the view, lets it come to rest and runs 60
 * more steps, which must draw nothing.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Zanto.Cameras;
using EngineCamera = Domora.Engine.Rendering.Camera;

namespace Domora.Module.Tests.Camera;

/// <summary>The camera rig on a window that draws on demand: moving views draw until they settle, then stop.</summary>
public sealed class OnDemandCameraTests
{
    /// <summary>
    /// Spans -5 to 5 and -10 to 10, so the ground is centred on the origin.
    /// </summary>
    private static readonly Rect Ground = new(-5f, -10f, 10f, 20f);

    private static (CameraModeSwitcher Switcher, GameObject Go) SettledRig(CameraTestHost t)
    {
        var go = new GameObject("Main Camera");
        go.AddComponent<EngineCamera>().FieldOfView = 55f;
        var switcher = CameraRigSetup.Build(go, Ground);
        t.Host.StepWhileDrawing(2_000);
        // One undrawn frame could be a gap, so 30 more steps must leave the view at rest.
        t.Host.Step(30);
        Assert.False(t.Host.World.LastFrameDrawn);
        return (switcher, go);
    }

    [Fact]
    public void AMouseDragDrawsEveryFrameUntilTheViewComesToRestAndThenNone()
    {
        using var t = new CameraTestHost();
        var (_, go) = SettledRig(t);
        var drawnBefore = t.Host.World.FramesDrawn;
        var rotation = go.Transform.Rotation;

        t.Press(new Vector2(1000f, 450f));
        t.Host.Step();
        for (var x = 1010f; x <= 1100f; x += 10f)
        {
            t.Mouse(new Vector2(x, 450f));
            t.Host.Step();
            Assert.True(t.Host.World.LastFrameDrawn);
        }

        t.Release(new Vector2(1100f, 450f));
        t.Host.Step();
        var settling = t.Host.StepWhileDrawing(2_000);

        Assert.NotEqual(rotation, go.Transform.Rotation);
        // The press, ten moves from 1010 to 1100 and the release make 12 frames, and the frames
        // drawn while settling are added.
        Assert.Equal(12 + settling, t.Host.World.FramesDrawn - drawnBefore);
        t.Host.Step(60);
        Assert.Equal(12 + settling, t.Host.World.FramesDrawn - drawnBefore);
    }

    [Fact]
    public void ACameraFlightDrawsEveryFrameUntilItLandsAndThenNone()
    {
        using var t = new CameraTestHost();
        var (switcher, go) = SettledRig(t);
        var reports = new CameraReports();
        var start = go.Transform.Position;

        switcher.FocusCamera(new Vector3(3f, 0f, 6f));
        var flying = t.Host.StepWhileDrawing(2_000);

        Assert.NotEmpty(reports.FocusCompletes);
        // More than ten drawn frames show that the camera flew and did not jump.
        Assert.True(flying > 10, $"the flight drew only {flying} frames");
        Assert.NotEqual(start, go.Transform.Position);
        var drawn = t.Host.World.FramesDrawn;
        t.Host.Step(60);
        Assert.Equal(drawn, t.Host.World.FramesDrawn);
    }
}
