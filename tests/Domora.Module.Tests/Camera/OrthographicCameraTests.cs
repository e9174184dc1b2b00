/*
 * Checks the top-down orthographic camera: the size it shows, its yaw, its safety view and its
 * response to wheel and pinch. The size is half the height of the view in world units, so the
 * width follows from the screen's aspect ratio. Most tests use a standalone camera, change it
 * directly or through input, and step the host where a flight or an input has to run. The safety
 * view is a set of ground corners that the camera can fit on screen, focus and outline.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Gui;
using Domora.Engine.Input;
using Domora.Testing;
using Zanto.Cameras;

namespace Domora.Module.Tests.Camera;

public class OrthographicCameraTests
{
    /// <summary>
    /// A ground rectangle 10 wide along X and 20 deep along Z, with its centre at (5, 0, 10).
    /// </summary>
    private static readonly Vector3[] House = [new(0, 0, 0), new(10, 0, 0), new(10, 0, 20), new(0, 0, 20)];

    [Theory]
    [InlineData(2000, 1000, 12.1f)]
    [InlineData(500, 1000, 13.2f)]
    public void TheFitSizeKeepsTheHouseOnScreenWithAMargin(int width, int height, float fit)
    {
        using var t = new CameraTestHost(width: width, height: height);
        var ortho = t.StandaloneTopDown();

        ortho.SetSafetyViewRange(House, autoFocus: false);

        // Bare of margin, both screens need a size of 10: half the depth of 20, or half the width
        // of 10 over an aspect of 0.5. The results agree with one unit added on each side and then
        // a tenth: 11 × 1.1 = 12.1 and 12 × 1.1 = 13.2.
        Assert.Equal(fit, ortho.CalculateMinSizeFromValidView(), 4);
    }

    [Fact]
    public void WithoutASafetyViewTheFitSizeIsTheSmallestSize()
    {
        using var t = new CameraTestHost();
        var ortho = t.StandaloneTopDown();

        Assert.Equal(ortho.sizeMinMax.X, ortho.CalculateMinSizeFromValidView());
    }

    [Fact]
    public void TheProjectionCapsTheSizeWhileASafetyViewIsSet()
    {
        using var t = new CameraTestHost(width: 500, height: 1000);
        var ortho = t.StandaloneTopDown();
        ortho.SetSafetyViewRange(House, autoFocus: false);
        ortho.finalSize = 13.2f;

        // GetMatrix does more than read: it writes the capped size back to finalSize. The cap of
        // 12 wins even though the house would need 13.2 on this screen.
        var m = ortho.GetMatrix();

        Assert.Equal(12f, ortho.finalSize);
        Assert.Equal(1f / 12f, m.M22, 6);
        Assert.Equal(1f / (12f * 0.5f), m.M11, 6);
    }

    [Fact]
    public void AnInstantDistanceIsADistanceWhileAFlownOneIsASize()
    {
        using var t = new CameraTestHost();
        var ortho = t.StandaloneTopDown();

        // The instant move takes 10 as a distance and turns it into a size with the factor 0.4.
        // The flown move takes the same 10 as the size itself.
        ortho.MoveCameraToInstant(10f);
        Assert.Equal(10f, ortho.finalDistance);
        Assert.Equal(4f, ortho.finalSize);

        ortho.MoveCameraTo(10f);
        t.Host.StepUntil(() => !ortho.isFocusing, 600);
        Assert.Equal(10f, ortho.finalSize);
    }

    [Fact]
    public void QuickRepeatedYawTurnsAddUpExactly()
    {
        using var t = new CameraTestHost();
        var ortho = t.StandaloneTopDown();
        var start = ortho.currentYaw;

        ortho.RotateY(1f);
        t.Host.Step(6);
        // One unit of RotateY is 5 degrees, so after six steps the first turn must still be under
        // way. The second then has to build on the first turn's target, not on the yaw reached so
        // far, or the sum would fall short of 10.
        Assert.InRange(ortho.currentYaw, start + 0.1f, start + 4.99f);
        ortho.RotateY(1f);
        t.Host.Step(40);

        Assert.Equal(start + 10f, ortho.currentYaw, 3);
        Assert.Equal(new Vector2(90f, start + 10f), Rotations(ortho.Transform.Rotation), new Vector2Comparer(0.01f));
    }

    [Fact]
    public void AYawTurnWithoutAnimationJumps()
    {
        using var t = new CameraTestHost();
        var ortho = t.StandaloneTopDown(o => o.useAnimation = false);

        ortho.RotateY(-2f);

        Assert.Equal(-10f, ortho.currentYaw);
        // currentYaw keeps its sign, while the angle read back from the rotation lies in the
        // positive range, so -10 shows as 350.
        Assert.Equal(350f, Rotations(ortho.Transform.Rotation).Y, 2);
    }

    [Fact]
    public void ASafetyViewOfThreeCornersKeepsTheOldOneAndWarns()
    {
        using var t = new CameraTestHost();
        var ortho = t.StandaloneTopDown();
        ortho.SetSafetyViewRange(House, autoFocus: false);

        ortho.SetSafetyViewRange([new(0, 0, 0), new(1, 0, 0), new(1, 0, 1)]);

        Assert.Equal(House, ortho.safetyViewCorners);
        Assert.Equal(["Safety view corners array must contain at least 4 elements."], t.Warnings);
    }

    [Fact]
    public void TheSafetyViewIsCopiedAndFocusedOnRequest()
    {
        using var t = new CameraTestHost(width: 2000, height: 1000);
        var ortho = t.StandaloneTopDown();
        var corners = (Vector3[])House.Clone();

        ortho.SetSafetyViewRange(corners);
        // Changing the caller's array afterwards must not move the stored corners.
        corners[0] = new Vector3(-100f, 0f, -100f);
        t.Host.Step(130);

        Assert.Equal(House, ortho.safetyViewCorners);
        Assert.Equal(new Vector3(5f, 0f, 10f), ortho.finalOffset, new Vector3Comparer(1e-4f));
        Assert.Equal(12.1f, ortho.finalSize, 4);
    }

    [Fact]
    public void FocusingAMissingSafetyViewWarns()
    {
        using var t = new CameraTestHost();
        var ortho = t.StandaloneTopDown();

        ortho.FocusSafetyView();

        Assert.False(ortho.isFocusing);
        Assert.Equal(["Safety view corners are not properly configured."], t.Warnings);
    }

    [Theory]
    [InlineData(true, 0.9f)]
    [InlineData(false, 1f)]
    public void TheWheelZoomsUnderTheMouseOnlyWhileZoomIsAllowed(bool allowZoom, float sizeRatio)
    {
        using var t = new CameraTestHost();
        var ortho = t.StandaloneTopDown(o => o.AllowZoom = allowZoom);
        var size = ortho.finalSize;
        t.Mouse(new Vector2(1200f, 450f));
        // The mouse is brought into place in a frame of its own, so the offset change measured
        // below comes from the wheel alone.
        t.Host.Step();
        var offset = ortho.finalOffset;

        t.Wheel(1f);
        t.Host.Step();

        Assert.Equal(size * sizeRatio, ortho.finalSize, 4);
        if (allowZoom)
        {
            // Zooming in under a mouse right of the centre draws the view toward it.
            Assert.True(ortho.finalOffset.X > offset.X + 0.01f);
        }
        else
        {
            Assert.Equal(offset, ortho.finalOffset, new Vector3Comparer(1e-4f));
        }
    }

    [Fact]
    public void APinchStillZoomsWhenTheWheelMayNot()
    {
        using var t = new CameraTestHost();
        var ortho = t.StandaloneTopDown(o => o.AllowZoom = false);
        var size = ortho.finalSize;
        t.FingerDown(0, new Vector2(700f, 450f));
        t.FingerDown(1, new Vector2(900f, 450f));
        t.Host.Step();

        t.FingerMove(0, new Vector2(600f, 450f));
        t.FingerMove(1, new Vector2(1000f, 450f));
        t.Host.Step();

        // The fingers spread from 200 to 400 pixels apart, a ratio of 0.5, so the size halves.
        // AllowZoom holds back the wheel but not the pinch.
        Assert.Equal(size * 0.5f, ortho.finalSize, 3);
    }

    [Fact]
    public void UnderASwitcherTheSizeKeepsItsLowerLimit()
    {
        using var t = new CameraTestHost();
        var (switcher, ortho, _) = t.Rig();
        var marker = new GameObject("empty group");
        marker.Transform.Position = new Vector3(2f, 0f, 2f);

        switcher.FocusCameraOnGameObject(marker);
        t.Host.Step(150);

        // The marker has no mesh and so no extent to frame. The size must stop at the lower limit,
        // since a size of 0 would make the projection scale infinite.
        Assert.Equal(ortho.distanceMinMax.X, ortho.finalSize);
        Assert.True(float.IsFinite(switcher.cam.ProjectionMatrix.M11));
        Assert.Equal(new Vector3(2f, 0f, 2f), ortho.finalOffset, new Vector3Comparer(1e-4f));
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 0)]
    public void TheSafetyFrameIsDrawnWhenShown(bool show, int fills)
    {
        using var t = new CameraTestHost(width: 2000, height: 1000);
        var ortho = t.StandaloneTopDown(o => o.showSafetyFrame = show);
        ortho.SetSafetyViewRange(House, autoFocus: false);

        t.Host.Step();

        var drawn = t.Host.World.Overlay.Commands.Where(c => c.Kind == OverlayCommandKind.Fill).ToList();
        // The outline is made of four filled rectangles, one for each edge, so their outer limits
        // give the size of the frame. At 2000 pixels it is taller than the screen and is not cut
        // to fit.
        Assert.Equal(fills, drawn.Count);
        Assert.All(drawn, c => Assert.Equal(ortho.safetyFrameColor, c.Color));
        if (show)
        {
            // A size-5 view 1000 pixels high shows 100 pixels per unit: the house's 10 × 20 spans 1000 × 2000.
            Assert.Equal(1000f, drawn.Max(c => c.Rect.XMax) - drawn.Min(c => c.Rect.X), 1);
            Assert.Equal(2000f, drawn.Max(c => c.Rect.YMax) - drawn.Min(c => c.Rect.Y), 1);
        }
    }

    private static Vector2 Rotations(Quaternion q)
    {
        // The class name is written in full because this method has the same name and would be
        // found first. Roll is dropped.
        var e = Engine.Maths.Rotations.ToEuler(q);
        return new Vector2(e.X, e.Y);
    }
}
