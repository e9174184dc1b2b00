/*
 * Checks the gesture maths on finger lists: pinch scale and ratio, twist, screen centre, drag
 * delta and the mouse wheel as a pinch. A test queues raw input on a rig, calls Step to run a
 * frame, then fetches fingers and passes them to the static Gesture methods. Movement is measured
 * between the last two frames, so a gesture takes one Step to land the fingers and another to move
 * them.
 */
using System.Numerics;
using Domora.Engine.Touch;
using Domora.Testing;

namespace Domora.Engine.Tests.Touch;

public class GestureTests
{
    private static readonly Vector2 Center = new(600, 400);

    /// <summary>
    /// Angles start to the right of Center and grow towards +y, so OnCircle(100, 90) is (600, 500).
    /// </summary>
    private static Vector2 OnCircle(float radius, float degrees) =>
        Center + radius * new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

    [Theory]
    [InlineData(100f, 200f, 2f)]
    [InlineData(200f, 100f, 0.5f)]
    [InlineData(150f, 150f, 1f)]
    public void PinchScaleAndRatioOfTwoTouchFingers(float fromRadius, float toRadius, float scale)
    {
        using var rig = new InputRig();
        // The fingers sit at opposite ends of a diameter, so their midpoint stays at Center while
        // the radius changes. Going from radius 100 to 200 stretches the gap from 200 to 400
        // pixels, hence a scale of 2 and a ratio of 0.5.
        rig.FingerDown(0, OnCircle(fromRadius, 0)).FingerDown(1, OnCircle(fromRadius, 180)).Step();
        rig.FingerMove(0, OnCircle(toRadius, 0)).FingerMove(1, OnCircle(toRadius, 180)).Step();
        var fingers = new FingerFilter(requiredFingerCount: 2).GetFingers();
        Assert.Equal(scale, Gesture.GetPinchScale(fingers), 4);
        Assert.Equal(1f / scale, Gesture.GetPinchRatio(fingers), 4);
        Assert.Equal(Center.X, Gesture.GetScreenCenter(fingers).X, 2);
        Assert.Equal(Center.Y, Gesture.GetScreenCenter(fingers).Y, 2);
        Assert.Equal(0f, Gesture.GetTwistDegrees(fingers), 3);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-45f)]
    [InlineData(170f)]
    public void TwistIsPositiveCounterClockwise(float degrees)
    {
        using var rig = new InputRig();
        rig.FingerDown(0, OnCircle(100, 10)).FingerDown(1, OnCircle(100, 190)).Step();
        // Both fingers turn by the same angle at a constant radius, so the gap stays 200 pixels
        // and the scale stays 1.
        rig.FingerMove(0, OnCircle(100, 10 + degrees)).FingerMove(1, OnCircle(100, 190 + degrees)).Step();
        var fingers = new FingerFilter(requiredFingerCount: 2).GetFingers();
        Assert.Equal(degrees, Gesture.GetTwistDegrees(fingers), 3);
        Assert.Equal(1f, Gesture.GetPinchScale(fingers), 4);
    }

    [Fact]
    public void TwoFingerDragMovesTheCentreAndScalesItsDelta()
    {
        using var rig = new InputRig();
        // The density is fixed because the scaled delta depends on it: at 100 dpi the expected
        // result is twice the pixel delta, (10, 30) becoming (20, 60).
        rig.Host.World.Screen.Dpi = 100f;
        rig.FingerDown(0, new Vector2(100, 100)).FingerDown(1, new Vector2(300, 100)).Step();
        rig.FingerMove(0, new Vector2(110, 130)).FingerMove(1, new Vector2(310, 130)).Step();
        var fingers = new FingerFilter(requiredFingerCount: 2).GetFingers();
        Assert.Equal(new Vector2(200, 100), Gesture.GetLastScreenCenter(fingers));
        Assert.Equal(new Vector2(210, 130), Gesture.GetScreenCenter(fingers));
        Assert.Equal(new Vector2(10, 30), Gesture.GetScreenDelta(fingers));
        Assert.Equal(new Vector2(20, 60), Gesture.GetScaledDelta(fingers));
    }

    [Fact]
    public void FewerThanTwoFingersHaveNoPinchOrTwist()
    {
        using var rig = new InputRig();
        rig.Step();
        // An empty list must give neutral values: zero for positions and twist, but 1 for the
        // ratio, since callers multiply by it.
        var none = new FingerFilter(requiredFingerCount: 2).GetFingers();
        Assert.Equal(Vector2.Zero, Gesture.GetScreenCenter(none));
        Assert.Equal(Vector2.Zero, Gesture.GetScaledDelta(none));
        Assert.Equal(1f, Gesture.GetPinchRatio(none));
        Assert.Equal(0f, Gesture.GetTwistDegrees(none));

        // A lone finger that travels 45 pixels still has no partner to measure a distance or angle
        // against, so the results stay neutral.
        rig.FingerDown(0, new Vector2(5, 5)).Step().FingerMove(0, new Vector2(50, 5)).Step();
        var one = new FingerFilter(requiredFingerCount: 1).GetFingers();
        Assert.Equal(1f, Gesture.GetPinchScale(one));
        Assert.Equal(0f, Gesture.GetTwistDegrees(one));
    }

    [Fact]
    public void FingersOnOnePointHaveNoPinchOrTwist()
    {
        using var rig = new InputRig();
        // Starting on one point makes the previous gap zero, so the new gap of 60 pixels has
        // nothing to be divided by and the twist has no starting direction. The neutral 1 and 0
        // are expected instead of infinity or NaN.
        rig.FingerDown(0, new Vector2(50, 50)).FingerDown(1, new Vector2(50, 50)).Step();
        rig.FingerMove(0, new Vector2(80, 50)).FingerMove(1, new Vector2(20, 50)).Step();
        var fingers = new FingerFilter(requiredFingerCount: 2).GetFingers();
        Assert.Equal(1f, Gesture.GetPinchScale(fingers));
        Assert.Equal(0f, Gesture.GetTwistDegrees(fingers));
    }

    [Theory]
    [InlineData(1f, 0.1f)]
    [InlineData(-2f, -0.2f)]
    [InlineData(0f, 0f)]
    public void WheelAxisIsATenthPerNotch(float notches, float axis)
    {
        using var rig = new InputRig();
        rig.Wheel(notches).Step();
        Assert.Equal(axis, TouchPackage.WheelAxis, 6);
        // A frame without wheel input brings the axis back to zero, so a notch counts for one
        // frame.
        rig.Step();
        Assert.Equal(0f, TouchPackage.WheelAxis);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1.5f)]
    public void WheelActsAsPinchOnlyWithoutFingersAndWithSensitivity(float sensitivity, float scale)
    {
        using var rig = new InputRig();
        // One notch at sensitivity 0.5 gives 1 + 0.5 = 1.5, and sensitivity 0 switches the wheel
        // off as a pinch.
        rig.Wheel(1).Step();
        var none = TouchPackage.GetFingers();
        Assert.Equal(scale, Gesture.GetPinchScale(none, sensitivity), 5);
        Assert.Equal(1f / scale, Gesture.GetPinchRatio(none, sensitivity), 5);

        // With a finger down the same notch must leave the scale at 1, whatever the sensitivity.
        rig.FingerDown(0, new Vector2(5, 5)).Wheel(1).Step();
        Assert.Equal(1f, Gesture.GetPinchScale(TouchPackage.GetFingers(), sensitivity));
    }
}
