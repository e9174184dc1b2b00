/*
 * Feeds simulated fingers, mouse buttons, wheel and keys to CameraInputs and checks what it
 * publishes. Sampler adds the component and steps once, so that a test's own events fall in later
 * frames. A test then sets its input, steps the host and reads the result, since input shows only
 * after a step. Gestures, scroll and taps are read from static members, while the shortcut queries
 * that obey a setting are asked of the instance.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Gui;
using Domora.Engine.Input;
using Domora.Engine.Maths;
using Domora.Testing;
using Zanto.Cameras;

namespace Domora.Module.Tests.Camera;

public class InputSamplerTests
{
    private static CameraInputs Sampler(CameraTestHost t)
    {
        var inputs = new GameObject("inputs").AddComponent<CameraInputs>();
        t.Host.Step();
        return inputs;
    }

    [Fact]
    public void OneFingerIsFollowedAndGivesNoTwoFingerMotion()
    {
        using var t = new CameraTestHost();
        t.Host.World.Screen.Dpi = 400f;
        Sampler(t);
        t.FingerDown(0, new Vector2(100f, 100f));
        t.Host.Step();

        t.FingerMove(0, new Vector2(140f, 70f));
        t.Host.Step();

        // The finger moves by (40, -30). At 400 dpi the scaled delta is half of that, (20, -15),
        // while the centre stays in plain screen pixels.
        Assert.Equal(new Vector2(140f, 70f), CameraInputs.screenPointAnyFingerCountCenter);
        Assert.Equal(new Vector2(100f, 100f), CameraInputs.lastScreenPointAnyFingerCountCenter);
        Assert.Equal(new Vector2(20f, -15f), CameraInputs.oneFingerScaledPixelDelta);
        Assert.Equal(Vector2.Zero, CameraInputs.twoFingersScaledPixelDelta);
        Assert.Equal(new Vector2(20f, -15f), CameraInputs.GetAnyPixelScaledDelta());
        Assert.Equal(1, CameraInputs.GetFingerCount());
    }

    [Fact]
    public void TwoFingersPublishTheirCentrePinchAndTwist()
    {
        using var t = new CameraTestHost();
        Sampler(t);
        t.FingerDown(0, new Vector2(400f, 400f));
        t.FingerDown(1, new Vector2(600f, 400f));
        t.Host.Step();

        t.FingerMove(0, new Vector2(500f, 300f));
        t.FingerMove(1, new Vector2(500f, 500f));
        t.Host.Step();

        // The line from one finger to the other turns from (200, 0) to (0, 200). Its length stays
        // 200, so the pinch ratio is 1, and its direction turns by 90 degrees.
        Assert.Equal(new Vector2(500f, 400f), CameraInputs.screenPointAnyFingerCountCenter);
        Assert.Equal(1f, CameraInputs.pinchRatio, 5);
        Assert.Equal(90f, CameraInputs.twistDegrees, 3);
        Assert.Equal(2, CameraInputs.GetFingerCount());
    }

    [Fact]
    public void ThreeFingersGiveNoGestureAndTheCameraStaysPut()
    {
        using var t = new CameraTestHost();
        var persp = t.StandalonePerspective(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));
        var pose = (persp.finalOffset, persp.finalRotation, persp.finalDistance);
        for (var i = 0; i < 3; i++)
        {
            t.FingerDown(i, new Vector2(400f + 100f * i, 400f));
        }

        t.Host.Step();
        for (var i = 0; i < 3; i++)
        {
            // The fingers move and also spread from 100 to 150 pixels apart, so a pan or a pinch
            // taken from two of them would show.
            t.FingerMove(i, new Vector2(500f + 150f * i, 600f));
        }

        t.Host.Step();

        Assert.Equal(Vector2.Zero, CameraInputs.screenPointAnyFingerCountCenter);
        Assert.Equal(Vector2.Zero, CameraInputs.oneFingerScaledPixelDelta);
        Assert.Equal(Vector2.Zero, CameraInputs.twoFingersScaledPixelDelta);
        Assert.Equal(1f, CameraInputs.pinchRatio);
        Assert.Equal(pose.finalOffset, persp.finalOffset, new Vector3Comparer(1e-4f));
        Assert.Equal(pose.finalDistance, persp.finalDistance, 4);
    }

    /// <summary>Draws a panel over the left half of the screen, which counts as user interface.</summary>
    private sealed class LeftPanel : Behaviour
    {
        protected override void OnGUI() => Gui.Box(new Rect(0f, 0f, 800f, 900f));
    }

    [Fact]
    public void OverThePanelTheWheelGivesNoZoomAndTheSpaceKeyNoSwitch()
    {
        using var t = new CameraTestHost();
        var inputs = Sampler(t);
        new GameObject("panel").AddComponent<LeftPanel>();
        t.Mouse(new Vector2(200f, 450f));
        t.Host.Step();

        t.Wheel(1f);
        t.Key(KeyCodes.Space);
        t.Host.Step();
        Assert.True(CameraInputs.IsOverUI);
        // A scroll of 1 is the neutral zoom factor: the wheel turn is dropped over the panel.
        // Outside it, a turn of -1 gives 1.1.
        Assert.Equal(1f, CameraInputs.GetScroll());
        Assert.False(inputs.ChangePerspective());

        t.Mouse(new Vector2(1200f, 450f));
        t.Wheel(-1f);
        // Space is still down from the first half, so it is let go and pressed again to make a new
        // press.
        t.Key(KeyCodes.Space, false);
        t.Key(KeyCodes.Space);
        t.Host.Step();
        Assert.False(CameraInputs.IsOverUI);
        Assert.Equal(1.1f, CameraInputs.GetScroll(), 5);
        Assert.True(inputs.ChangePerspective());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void OnlyALeftClickTapCountsAsATapAndTheFlagLastsOneFrame(int button, bool tap)
    {
        using var t = new CameraTestHost();
        Sampler(t);
        var seen = new List<bool>();
        new GameObject("logic").AddComponent<TapProbe>().Seen = seen;

        t.Press(new Vector2(500f, 500f), button);
        t.Host.Step();
        t.Release(new Vector2(500f, 500f), button);
        t.Host.Step();
        t.Host.Step();

        // One entry per step: the press, the release and the frame after. With button 0 only the
        // release frame reports a tap; with button 1 none does.
        Assert.Equal([false, tap, false], seen);
        Assert.False(CameraInputs.isFingerTap);
    }

    private sealed class TapProbe : Behaviour
    {
        public List<bool> Seen = new();

        protected override void Update() => Seen.Add(CameraInputs.IsTap());
    }

    [Fact]
    public void TheShortcutQueriesFollowTheirKeysAndButtons()
    {
        using var t = new CameraTestHost();
        var inputs = Sampler(t);

        t.Key(KeyCodes.Of('f'));
        t.Press(new Vector2(10f, 10f), 1);
        t.Host.Step();
        Assert.True(inputs.ResetCamera());
        Assert.True(CameraInputs.OptionPress());
        Assert.False(CameraInputs.ReleaseDrag());

        inputs.enableShortcutKeys = false;
        // No step lies between, so the setting is looked up when the query is called, not when the
        // frame is sampled.
        Assert.False(inputs.ResetCamera());

        t.Key(KeyCodes.LeftControl);
        t.Host.Step();
        Assert.True(CameraInputs.ControlKey);
        // The key is not released, yet the flag drops: ControlKey marks the frame of the press,
        // not the time the key is held.
        t.Host.Step();
        Assert.False(CameraInputs.ControlKey);
    }
}
