using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Input;
using Domora.Engine.Maths;
using Domora.Engine.Touch;
using Domora.Testing;
using Zanto.Cameras;
using Zanto.Events;
using EngineCamera = Domora.Engine.Rendering.Camera;

namespace Domora.Module.Tests.Camera;

/// <summary>The rig a start scene builds, driven by injected mouse, wheel, touch and key input.</summary>
public class CameraRigEndToEndTests
{
    private static readonly Rect Ground = new(-5f, -10f, 10f, 20f);

    private static (CameraModeSwitcher Switcher, GameObject Go, EngineCamera Cam) Build(CameraTestHost t)
    {
        var go = new GameObject("Main Camera");
        var cam = go.AddComponent<EngineCamera>();
        cam.FieldOfView = 55f;
        var switcher = CameraRigSetup.Build(go, Ground);
        t.Host.Step(3);
        return (switcher, go, cam);
    }

    /// <summary>The ground point the engine camera shows at a screen point.</summary>
    private static Vector3 GroundAt(GameObject go, Vector2 screenPoint) => new ScreenToWorldConverter().Convert(screenPoint, go);

    [Fact]
    public void TheRigStartsTopDownOverTheWholeGround()
    {
        using var t = new CameraTestHost();
        var (switcher, go, cam) = Build(t);
        var ortho = (CameraTopDownOrtho)switcher.camOrtho;

        Assert.True(switcher.orthoMode);
        Assert.True(cam.Orthographic);
        Assert.Equal("MainCamera", go.Tag);
        Assert.Equal(12.1f, ortho.finalSize, 3);
        Assert.Equal(Vector3.Zero, ortho.finalOffset, new Vector3Comparer(1e-4f));
        Assert.Equal(90f, Rotations.ToEuler(go.Transform.Rotation).X, 2);
        Assert.Equal(Vector3.Zero, GroundAt(go, new Vector2(800f, 450f)), new Vector3Comparer(1e-3f));

        // The ground's far edge (z = 10) meets the top of the view within the 10 % margin.
        Assert.InRange(GroundAt(go, new Vector2(800f, 900f)).Z, 10f, 12.2f);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void DragWheelPinchSpaceAndFDriveTheRig()
    {
        using var t = new CameraTestHost();
        var (switcher, go, cam) = Build(t);
        var ortho = (CameraTopDownOrtho)switcher.camOrtho;
        var persp = (CameraPerspective)switcher.camPersp;
        var reports = new CameraReports();

        // A left drag turns the top-down view: 100 pixels at 96 DPI are 208.3 scaled pixels, a quarter degree each.
        t.Press(new Vector2(1000f, 450f));
        t.Host.Step();
        t.Mouse(new Vector2(1100f, 450f));
        t.Host.Step();
        t.Release(new Vector2(1100f, 450f));
        t.Host.Step();
        Assert.Equal(100f * 200f / 96f * 0.25f, ortho.currentYaw, 2);
        Assert.Equal(90f, Rotations.ToEuler(go.Transform.Rotation).X, 2);

        // A right drag pans: the ground point under the mouse stays under it.
        var grabbed = GroundAt(go, new Vector2(800f, 450f));
        t.Press(new Vector2(800f, 450f), 1);
        t.Host.Step();
        t.Mouse(new Vector2(800f, 500f));
        t.Host.Step();
        t.Release(new Vector2(800f, 500f), 1);
        t.Host.Step();
        Assert.Equal(grabbed, GroundAt(go, new Vector2(800f, 500f)), new Vector3Comparer(1e-2f));
        Assert.NotEqual(Vector3.Zero, ortho.finalOffset);

        // A wheel notch away from the user zooms in by 0.9 about the ground point under the mouse.
        var size = ortho.finalSize;
        var mouse = new Vector2(900f, 520f);
        var underMouse = GroundAt(go, mouse);
        Assert.InRange(underMouse.X, -5f, 5f);
        Assert.InRange(underMouse.Z, -10f, 10f);
        t.Mouse(mouse);
        t.Wheel(1f);
        t.Host.Step();
        Assert.Equal(size * 0.9f, ortho.finalSize, 3);
        Assert.Equal(underMouse, GroundAt(go, mouse), new Vector3Comparer(1e-2f));

        // Two fingers spreading to twice their distance halve the size.
        size = ortho.finalSize;
        t.FingerDown(0, new Vector2(750f, 450f));
        t.FingerDown(1, new Vector2(850f, 450f));
        t.Host.Step();
        t.FingerMove(0, new Vector2(700f, 450f));
        t.FingerMove(1, new Vector2(900f, 450f));
        t.Host.Step();
        t.FingerUp(0, new Vector2(700f, 450f));
        t.FingerUp(1, new Vector2(900f, 450f));
        t.Host.Step();
        Assert.Equal(size * 0.5f, ortho.finalSize, 3);
        Assert.Equal(size * 0.5f * cam.Aspect, 1f / cam.ProjectionMatrix.M11, 3);

        // Space blends to the perspective view over the point the top-down view was showing. (The
        // top-down view's own step also starts its safety-view flight while space is down, so the hand-over
        // is read once the top-down camera has stopped.)
        t.Key(KeyCodes.Space);
        t.Host.Step();
        t.Key(KeyCodes.Space, false);
        t.Host.StepUntil(() => reports.After.Count > 0, 200);
        t.Host.Step();
        Assert.False(switcher.orthoMode);
        Assert.False(cam.Orthographic);
        Assert.Equal(persp.GetMatrix(), cam.ProjectionMatrix);
        Assert.Equal(new Vector2(45f, 0f), persp.PitchAndYaw, new Vector2Comparer(0.01f));
        Assert.False(ortho.Enabled);
        Assert.Equal(Math.Clamp(ortho.finalSize / 0.4f, persp.minMaxDistance.X, persp.minMaxDistance.Y), persp.finalDistance, 2);
        Assert.Equal(ortho.finalOffset, persp.finalOffset, new Vector3Comparer(1e-3f));
        Assert.InRange(ortho.finalSize, size * 0.5f - 0.01f, size * 0.5f + 0.2f);
        Assert.Equal(persp.finalPosition, go.Transform.Position, new Vector3Comparer(1e-3f));

        // F flies the perspective view home: the ground's centre, framed whole, at 45°.
        var completes = reports.FocusCompletes.Count;
        t.Key(KeyCodes.Of('f'));
        t.Host.Step();
        t.Key(KeyCodes.Of('f'), false);
        t.Host.StepUntil(() => reports.FocusCompletes.Count > completes, 600);
        t.Host.Step();
        Assert.Equal(Vector3.Zero, persp.finalOffset, new Vector3Comparer(1e-2f));
        Assert.Equal(persp.FramingDistance(new Vector2(10f, 20f).Length()), persp.finalDistance, 2);
        Assert.Equal(Vector3.Zero, GroundAt(go, new Vector2(800f, 450f)), new Vector3Comparer(0.05f));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void TheRigNeedsAnEngineCameraAndARealGround()
    {
        using var t = new CameraTestHost();
        var bare = new GameObject("no camera");
        Assert.Throws<ArgumentException>(() => CameraRigSetup.Build(bare, Ground));

        var go = new GameObject("Main Camera");
        go.AddComponent<EngineCamera>();
        Assert.Throws<ArgumentOutOfRangeException>(() => CameraRigSetup.Build(go, new Rect(0f, 0f, 0f, 5f)));
    }

    [Fact]
    public void TheRequestsOfTheHouseLogicReachTheBuiltRig()
    {
        using var t = new CameraTestHost();
        var (switcher, _, _) = Build(t);

        CameraEvents.OnRequestButtonAction!(CameraEvents.Action.ForcePerspectiveMode, true);
        CameraEvents.OnRequestGroundHeightChange!(1.5f, false, 0f);

        Assert.False(switcher.orthoMode);
        Assert.Equal(1.5f, switcher.camPersp.groundHeight);
    }
}
