/*
 * Checks how raw mouse and touch input becomes fingers, frame by frame. Each test queues input on
 * a rig and calls Step to process it, then reads the static TouchPackage or a FingerFilter.
 * TouchPackage serves the current world, so a rig must exist before it is read, and its settings
 * and handlers go when the rig is disposed.
 */
using System.Numerics;
using Domora.Engine.Platform;
using Domora.Engine.Touch;
using Domora.Testing;

namespace Domora.Engine.Tests.Touch;

public class FingerTests
{
    [Fact]
    public void MouseDragIsOneFingerUntilTheFrameAfterRelease()
    {
        using var rig = new InputRig();
        rig.Mouse(new Vector2(100, 100)).Press(new Vector2(100, 100)).Step();
        var finger = Assert.Single(TouchPackage.Fingers);
        Assert.True(finger.IsMouse);
        Assert.Equal(Finger.MouseIndex, finger.Index);
        Assert.Equal(0, finger.Button);
        Assert.True(finger.Down);
        Assert.Null(TouchPackage.HoverFinger);

        // Down holds for the first frame alone; the finger object stays the same and keeps its
        // start position while the deltas follow the movement.
        rig.Mouse(new Vector2(110, 120)).Step();
        Assert.Equal(new Vector2(10, 20), finger.ScreenDelta);
        // The scale is 200 divided by the screen's density, here 96, so (10, 20) pixels become
        // about (20.8, 41.7).
        Assert.Equal(new Vector2(10, 20) * (200f / 96f), finger.ScaledDelta);
        Assert.Equal(new Vector2(100, 100), finger.StartScreenPosition);
        Assert.False(finger.Down);

        // A released finger stays listed for one frame with Up true and Set false, so that code
        // polling once per frame can see the release. Filters count it unless told to ignore such
        // fingers.
        rig.Release(new Vector2(110, 120)).Step();
        Assert.Same(finger, Assert.Single(TouchPackage.Fingers));
        Assert.True(finger.Up);
        Assert.False(finger.Set);
        Assert.Single(new FingerFilter(requiredFingerCount: 1).GetFingers());
        Assert.Empty(new FingerFilter(requiredFingerCount: 1).GetFingers(ignoreUpFingers: true));

        rig.Step();
        Assert.Empty(TouchPackage.Fingers);
        // With no button held, the mouse is represented by the hover finger again.
        Assert.NotNull(TouchPackage.HoverFinger);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void OtherButtonsMakeTheMouseFingerWithThatButton(int button)
    {
        using var rig = new InputRig();
        rig.Press(new Vector2(50, 60), button).Step();
        Assert.Equal(button, Assert.Single(TouchPackage.Fingers).Button);
        Assert.True(TouchPackage.GetMouseButton(button));
        Assert.True(TouchPackage.GetMouseButtonDown(button));
    }

    [Fact]
    public void HoverFingerCountsForNothing()
    {
        using var rig = new InputRig();
        // Two steps are needed: the first gives the hover finger a position, the second a movement
        // of 20 to measure.
        rig.Mouse(new Vector2(300, 200)).Step().Mouse(new Vector2(320, 200)).Step();
        Assert.Empty(TouchPackage.Fingers);
        Assert.Equal(0, TouchPackage.CountFingers());
        Assert.Empty(new FingerFilter().GetFingers());
        var hover = TouchPackage.HoverFinger;
        Assert.NotNull(hover);
        Assert.True(hover.IsHover);
        Assert.Equal(new Vector2(320, 200), hover.ScreenPosition);
        Assert.Equal(new Vector2(20, 0), hover.ScreenDelta);
    }

    [Fact]
    public void MouseIsIgnoredWhenNotUsed()
    {
        // On Android the mouse starts out unused, so the press below yields neither a finger nor a
        // hover finger.
        using var rig = new InputRig(platform: RuntimePlatform.Android);
        Assert.False(TouchPackage.UseMouse);
        rig.Press(new Vector2(10, 10)).Step();
        Assert.Empty(TouchPackage.Fingers);
        Assert.Null(TouchPackage.HoverFinger);

        // The button is still held from before, so the next step makes a finger without a new
        // press.
        TouchPackage.UseMouse = true;
        rig.Step();
        Assert.True(Assert.Single(TouchPackage.Fingers).IsMouse);
    }

    [Fact]
    public void TouchFingersAndTheMouseFingerAllCount()
    {
        using var rig = new InputRig();
        rig.FingerDown(0, new Vector2(10, 10)).FingerDown(3, new Vector2(20, 10)).Press(new Vector2(30, 10)).Step();
        Assert.Equal(3, TouchPackage.CountFingers());
        // A required count must match exactly: three fingers satisfy neither 1 nor 2, while a
        // filter without a count takes them all.
        Assert.Empty(new FingerFilter(requiredFingerCount: 1).GetFingers());
        Assert.Empty(new FingerFilter(requiredFingerCount: 2).GetFingers());
        Assert.Equal(3, new FingerFilter().GetFingers().Count);
        // Touches keep the index of their slot, gaps included, rather than being renumbered 0 and
        // 1.
        Assert.Equal(new[] { 0, 3 }, TouchPackage.Fingers.Where(f => f.Source == FingerSource.Touch).Select(f => f.Index));
    }

    [Fact]
    public void FingerAgesInRealTime()
    {
        using var rig = new InputRig();
        rig.FingerDown(1, new Vector2(10, 10)).Step();
        var finger = Assert.Single(TouchPackage.Fingers);
        Assert.Equal(0f, finger.Age);
        rig.Step(3);
        // The landing frame counts as age 0, and each later step adds 1/60 of a second.
        Assert.Equal(3f / 60f, finger.Age, 5);
    }

    [Fact]
    public void NonFiniteInputNeverReachesFingersOrCentres()
    {
        using var rig = new InputRig();
        // One bad coordinate is enough to reject the whole touch, so just the first finger lands.
        rig.FingerDown(0, new Vector2(100, 100)).FingerDown(1, new Vector2(float.NaN, 5)).Step();
        var finger = Assert.Single(TouchPackage.Fingers);

        // The finite y of 3 is dropped along with the infinite x: the finger keeps its last
        // position as a whole.
        rig.FingerMove(0, new Vector2(float.PositiveInfinity, 3)).Step();
        Assert.Equal(new Vector2(100, 100), finger.ScreenPosition);

        // These values are finite and therefore accepted, but arithmetic on them overflows: the
        // distance between the fingers is twice the largest float, and scaling the first finger's
        // delta by 200/96 exceeds it too. The gesture results must stay finite all the same.
        rig.FingerDown(1, new Vector2(float.MaxValue, float.MaxValue)).FingerMove(0, new Vector2(-float.MaxValue, -float.MaxValue)).Step();
        var both = new FingerFilter(requiredFingerCount: 2).GetFingers();
        Assert.Equal(2, both.Count);
        Assert.All(new[] { Gesture.GetScreenCenter(both), Gesture.GetLastScreenCenter(both), Gesture.GetScreenDelta(both), Gesture.GetScaledDelta(both) },
            v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y), v.ToString()));
        Assert.True(float.IsFinite(Gesture.GetPinchRatio(both)));
        Assert.True(float.IsFinite(Gesture.GetTwistDegrees(both)));

        // The mouse follows the same rule, for its finger and for the reported position alike.
        rig.Mouse(new Vector2(40, 40)).Press(new Vector2(40, 40)).Step().Mouse(new Vector2(float.NaN, float.NaN)).Step();
        Assert.Equal(new Vector2(40, 40), TouchPackage.Fingers.Single(f => f.IsMouse).ScreenPosition);
        Assert.Equal(new Vector2(40, 40), TouchPackage.MousePosition);
    }

    [Fact]
    public void ASlotThatLiftsAndGoesDownInOneFrameIsANewFinger()
    {
        using var rig = new InputRig();
        rig.FingerDown(0, new Vector2(10, 10)).Step();
        var first = Assert.Single(TouchPackage.Fingers);
        // Both events are handled in one step, so the lifted finger and its successor in slot 0
        // are listed together. The new one starts at (500, 500) with no delta; continuing the old
        // finger would have shown a jump of 490.
        rig.FingerUp(0, new Vector2(10, 10)).FingerDown(0, new Vector2(500, 500)).Step();
        Assert.Equal(2, TouchPackage.Fingers.Count);
        Assert.True(first.Up);
        var second = TouchPackage.Fingers.Single(f => f.Set);
        Assert.Equal(new Vector2(500, 500), second.StartScreenPosition);
        Assert.Equal(Vector2.Zero, second.ScreenDelta);
    }

    [Fact]
    public void ScalingFactorIsOneWithoutADensity()
    {
        using var rig = new InputRig();
        // A density of zero means there is nothing to divide by, so the factor falls back to 1. At
        // 400 it is 200 / 400 = 0.5.
        rig.Host.World.Screen.Dpi = 0f;
        Assert.Equal(1f, TouchPackage.ScalingFactor);
        rig.Host.World.Screen.Dpi = 400f;
        Assert.Equal(0.5f, TouchPackage.ScalingFactor);
    }

    [Fact]
    public void SettingsAndHandlersBelongToTheWorld()
    {
        var taps = 0;
        // The block disposes the first rig before the next one is made, ending the world that held
        // the setting and the handler.
        using (var rig = new InputRig())
        {
            TouchPackage.UseMouse = false;
            TouchPackage.FingerTap += _ => taps++;
        }

        using var next = new InputRig();
        Assert.True(TouchPackage.UseMouse);
        // Down and up at one spot in consecutive frames make a quick touch without movement, to
        // which a surviving tap handler would respond.
        next.FingerDown(0, new Vector2(5, 5)).Step().FingerUp(0, new Vector2(5, 5)).Step();
        Assert.Equal(0, taps);
    }
}
