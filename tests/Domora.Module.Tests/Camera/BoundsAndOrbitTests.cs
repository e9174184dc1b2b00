using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Physics;
using Domora.Testing;
using Zanto.Cameras;

namespace Domora.Module.Tests.Camera;

public class BoundsAndOrbitTests
{
    /// <summary>
    /// The box is centred at (0, 5, 0) and measures 20 by 10 by 40, so the allowed ground area runs
    /// from -10 to 10 in x and from -20 to 20 in z.
    /// </summary>
    private static (CameraBoundaries Bounds, BoxCollider Box) HouseBounds()
    {
        var house = new GameObject("house bounds");
        house.Transform.Position = new Vector3(0f, 5f, 0f);
        var box = house.AddComponent<BoxCollider>();
        box.Size = new Vector3(20f, 10f, 40f);
        var bounds = new GameObject("camera").AddComponent<CameraBoundaries>();
        bounds.boxCollider = box;
        return (bounds, box);
    }

    /// <summary>
    /// X and z are limited separately and y passes through: (-30, 2, 25) becomes (-10, 2, 20). The
    /// flag is true just for the point that did not have to move.
    /// </summary>
    [Theory]
    [InlineData(15f, 0f, 0f, 10f, 0f, 0f, false)]
    [InlineData(5f, 7f, 5f, 5f, 7f, 5f, true)]
    [InlineData(-30f, 2f, 25f, -10f, 2f, 20f, false)]
    public void APointIsMovedHorizontallyOntoTheGroundRectangle(float x, float y, float z, float cx, float cy, float cz, bool inside)
    {
        using var t = new CameraTestHost();
        var (bounds, _) = HouseBounds();

        var clamped = bounds.ClampInBoundsXZ(new Vector3(x, y, z), out var isIn, 0f);

        Assert.Equal(new Vector3(cx, cy, cz), clamped);
        Assert.Equal(inside, isIn);
    }

    [Fact]
    public void WithoutABoxEveryPointIsInBounds()
    {
        using var t = new CameraTestHost();
        var bounds = new GameObject("camera").AddComponent<CameraBoundaries>();

        Assert.Equal(new Vector3(500f, 1f, -500f), bounds.ClampInBoundsXZ(new Vector3(500f, 1f, -500f), out var isIn, 0f));
        Assert.True(isIn);
    }

    /// <summary>
    /// The first clamp reads the box, keeps its limits and switches the collider off. Moving the
    /// box to x = 100 therefore changes nothing at first, and 50 is still cut to 10. Switching the
    /// collider on again makes the next clamp read it afresh, with limits 90 to 110, so 50 becomes
    /// 90.
    /// </summary>
    [Fact]
    public void TheFirstClampCachesTheBoxUntilTheColliderIsSwitchedOnAgain()
    {
        using var t = new CameraTestHost();
        var (bounds, box) = HouseBounds();

        bounds.ClampInBoundsXZ(Vector3.Zero, out _, 0f);
        Assert.False(box.Enabled);
        box.Transform.Position = new Vector3(100f, 5f, 0f);
        Assert.Equal(new Vector3(10f, 0f, 0f), bounds.ClampInBoundsXZ(new Vector3(50f, 0f, 0f), out _, 0f));

        box.Enabled = true;
        Assert.Equal(new Vector3(90f, 0f, 0f), bounds.ClampInBoundsXZ(new Vector3(50f, 0f, 0f), out _, 0f));
    }

    /// <summary>
    /// CameraBoundaries sits on the camera object itself here. The pan target at x = 40 is stored
    /// as 10, and the focus point (-40, 0, 60) as (-10, 0, 20).
    /// </summary>
    [Fact]
    public void AGroundGestureTargetIsKeptInsideTheBounds()
    {
        using var t = new CameraTestHost();
        var go = CameraTestHost.CameraObject(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));
        var (_, box) = HouseBounds();
        go.AddComponent<CameraBoundaries>().boxCollider = box;
        var persp = go.AddComponent<CameraPerspective>();
        t.Host.Step();

        persp.MoveCameraToInstant(new Vector3(40f, 0f, 0f));
        persp.FocusCamera(new Vector3(-40f, 0f, 60f));

        Assert.Equal(new Vector3(10f, 0f, 0f), persp.finalOffset);
        Assert.Equal(new Vector3(-10f, 0f, 20f), persp.focusTargetPosition);
    }

    /// <summary>
    /// The speed is left at its default, which the numbers show to be one degree per frame. After
    /// 400 frames a looping orbit has wrapped to 400 - 360 = 40, while a single turn stops at 360
    /// and clears isOrbiting.
    /// </summary>
    [Theory]
    [InlineData(true, 400, 40f)]
    [InlineData(false, 400, 360f)]
    public void TheAutoOrbitCirclesItsTargetAndStopsAfterOneTurnUnlessLooping(bool loop, int frames, float angle)
    {
        using var t = new CameraTestHost();
        var target = new GameObject("house");
        target.Transform.Position = new Vector3(1f, 0f, 1f);
        var viewer = new GameObject("viewer");
        viewer.Transform.Position = new Vector3(1f, 5f, -9f);
        var orbit = viewer.AddComponent<CameraAutoOrbit>();
        orbit.target = target.Transform;
        orbit.loop = loop;

        t.Host.Step(frames);

        Assert.Equal(angle, orbit.currentAngle, 3);
        Assert.Equal(loop, orbit.isOrbiting);
        var offset = viewer.Transform.Position - target.Transform.Position;
        // The viewer starts at offset (0, 5, -10) from the target. The orbit must keep both that
        // distance and the height of 5, so it turns about the vertical axis alone.
        Assert.Equal(new Vector3(0f, 5f, -10f).Length(), offset.Length(), 3);
        Assert.Equal(5f, offset.Y, 4);
        var toTarget = Vector3.Normalize(target.Transform.Position - viewer.Transform.Position);
        // A dot product of 1 between two unit vectors means that the viewer looks straight at the
        // target.
        Assert.Equal(1f, Vector3.Dot(viewer.Transform.Forward, toTarget), 4);
    }

    [Fact]
    public void AnAutoOrbitWithoutAutoStartWaitsForItsStart()
    {
        using var t = new CameraTestHost();
        var target = new GameObject("house");
        var viewer = new GameObject("viewer");
        viewer.Transform.Position = new Vector3(0f, 0f, -10f);
        var orbit = viewer.AddComponent<CameraAutoOrbit>();
        orbit.target = target.Transform;
        orbit.autoStart = false;
        orbit.degreesPerFrame = 90f;
        t.Host.Step(3);
        Assert.Equal(new Vector3(0f, 0f, -10f), viewer.Transform.Position);

        orbit.StartOrbit();
        t.Host.Step();

        // One step of 90 degrees takes the viewer from (0, 0, -10) to (-10, 0, 0). The comparer
        // allows for rounding in the rotation, and a frameCount of 1 shows that the three idle
        // frames were not counted.
        Assert.Equal(new Vector3(-10f, 0f, 0f), viewer.Transform.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(1, orbit.frameCount);
    }
}
