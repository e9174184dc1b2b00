/*
 * Checks the fingers that are simulated from a mouse or trackpad, so that two-finger gestures work
 * without a touch screen. A held modifier key plus a left press adds a second finger: Control or
 * Alt mirrors the pointer about the press point, and Shift moves along with it. Tests queue input,
 * step a frame, then read the fingers through Two or TouchPackage and measure them with Gesture.
 */
using System.Numerics;
using Domora.Engine.Input;
using Domora.Engine.Platform;
using Domora.Engine.Touch;
using Domora.Testing;

namespace Domora.Engine.Tests.Touch;

public class SimulationTests
{
    private static readonly Vector2 Press = new(640, 360);

    /// <summary>
    /// Queries afresh on every call, so it reflects the latest Step. The filter gives an empty list
    /// when the number of fingers differs from the required one.
    /// </summary>
    private static List<Finger> Two() => new FingerFilter(requiredFingerCount: 2).GetFingers();

    [Theory]
    [InlineData(KeyCodes.LeftControl)]
    [InlineData(KeyCodes.RightControl)]
    [InlineData(KeyCodes.LeftAlt)]
    public void ModifierDragPinchesAndTwistsAboutThePressPoint(int key)
    {
        using var rig = new InputRig();
        rig.Key(key).Mouse(Press).Press(Press).Step();
        Assert.Equal(2, Two().Count);

        // Both fingers start on the press point, where no pinch can be measured, so a first move
        // opens a gap of 200 pixels. The second widens it to 400, which gives the scale of 2,
        // while the mirrored motion keeps the centre still.
        rig.Mouse(Press + new Vector2(100, 0)).Step();
        rig.Mouse(Press + new Vector2(200, 0)).Step();
        Assert.Equal(2f, Gesture.GetPinchScale(Two()), 4);
        Assert.Equal(0.5f, Gesture.GetPinchRatio(Two()), 4);
        Assert.Equal(Press, Gesture.GetScreenCenter(Two()));
        Assert.Equal(Vector2.Zero, Gesture.GetScreenDelta(Two()));
        Assert.Empty(new FingerFilter(requiredFingerCount: 1).GetFingers());

        // The pointer goes from right of the press point to above it at the same distance of 200,
        // a pure quarter turn counter-clockwise.
        rig.Mouse(Press + new Vector2(0, 200)).Step();
        Assert.Equal(90f, Gesture.GetTwistDegrees(Two()), 3);
        Assert.Equal(1f, Gesture.GetPinchScale(Two()), 4);
    }

    [Fact]
    public void ShiftDragIsATwoFingerDrag()
    {
        using var rig = new InputRig();
        rig.Key(KeyCodes.LeftShift).Mouse(Press).Press(Press).Step();
        // Both fingers shift by the same amount, so the delta is the full mouse movement and the
        // gap does not change.
        rig.Mouse(Press + new Vector2(30, -40)).Step();
        var two = Two();
        Assert.Equal(2, two.Count);
        Assert.Equal(new Vector2(30, -40), Gesture.GetScreenDelta(two));
        Assert.Equal(1f, Gesture.GetPinchScale(two));
        Assert.Equal(0f, Gesture.GetTwistDegrees(two));
    }

    [Fact]
    public void ReleasingTheModifierLiftsTheVirtualFingerWithoutATap()
    {
        using var rig = new InputRig();
        var taps = 0;
        var ups = new List<FingerSource>();
        TouchPackage.FingerTap += _ => taps++;
        TouchPackage.FingerUp += f => ups.Add(f.Source);
        rig.Key(KeyCodes.LeftControl).Mouse(Press).Press(Press).Step();
        // The mouse button is still down, so just the simulated finger lifts. It was short and
        // still enough for a tap, but must not count as one.
        rig.Key(KeyCodes.LeftControl, down: false).Step();
        Assert.Equal(new[] { FingerSource.Simulated }, ups);
        // A lifted finger stays listed during the frame of its release, so another frame is needed
        // before the mouse finger is alone.
        rig.Step();
        Assert.True(Assert.Single(TouchPackage.Fingers).IsMouse);
        Assert.Equal(0, taps);
    }

    [Fact]
    public void RightButtonDragIsNotSimulated()
    {
        using var rig = new InputRig();
        rig.Key(KeyCodes.LeftControl).Press(Press, button: 1).Step();
        Assert.Single(TouchPackage.Fingers);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(true, true)]
    public void OnMobilePlatformsOnlyWhenEnabled(bool? enabled, bool simulated)
    {
        using var rig = new InputRig(platform: RuntimePlatform.Android);
        // The mouse supplies one finger here; the second appears when simulation is enabled
        // explicitly, because null leaves it off on this platform.
        TouchPackage.UseMouse = true;
        TouchPackage.Simulation.Enabled = enabled;
        rig.Key(KeyCodes.LeftControl).Press(Press).Step();
        Assert.Equal(simulated ? 2 : 1, TouchPackage.Fingers.Count);
    }

    [Fact]
    public void KeysAreConfigurable()
    {
        using var rig = new InputRig();
        // Assigning the list replaces the defaults, so Control no longer works. Pressing the new
        // key during a held press is enough to add the second finger.
        TouchPackage.Simulation.PinchTwistKeys = new[] { KeyCodes.Of('p') };
        rig.Key(KeyCodes.LeftControl).Press(Press).Step();
        Assert.Single(TouchPackage.Fingers);
        rig.Key(KeyCodes.Of('p')).Step();
        Assert.Equal(2, TouchPackage.Fingers.Count);
    }

    [Fact]
    public void TrackpadPinchIsAPairAboutTheMouseThatLiftsAfterATimeout()
    {
        using var rig = new InputRig();
        var taps = 0;
        TouchPackage.FingerTap += _ => taps++;
        // The pair has a scale in its very first frame, unlike a modifier drag, which must open a
        // gap first.
        rig.Mouse(Press).TrackpadPinch(1.5f).Step();
        Assert.Equal(1.5f, Gesture.GetPinchScale(Two()), 4);
        Assert.Equal(Press, Gesture.GetScreenCenter(Two()));
        Assert.True(Two().TrueForAll(f => f.IsSimulated));

        // The factor is relative to the previous frame, so the scale is 0.5 and not 1.5 * 0.5 =
        // 0.75.
        rig.TrackpadPinch(0.5f).Step();
        Assert.Equal(0.5f, Gesture.GetPinchScale(Two()), 4);
        rig.Step();
        Assert.Equal(1f, Gesture.GetPinchScale(Two()), 4);

        // A trackpad pinch sends no release here, so the pair outlives one idle frame at scale 1
        // and is gone after 20 more, without a tap.
        rig.Step(20);
        Assert.Empty(TouchPackage.Fingers);
        Assert.Equal(0, taps);
    }
}
