/*
 * Compares the per-frame mouse button snapshot of TouchPackage with the raw input of the current
 * world, and checks which button wins when several are involved. Events are queued on the rig and
 * take effect at Step, so the snapshot is read after it.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Touch;
using Domora.Testing;

namespace Domora.Engine.Tests.Touch;

public class MouseButtonStateTests
{
    private static readonly Vector2 At = new(100f, 100f);

    [Fact]
    public void TheFrameSnapshotMatchesTheRawButtonsThroughOverlappingPressesAndReleases()
    {
        using var rig = new InputRig();
        (int Button, bool Press)?[] steps = [(0, true), (1, true), null, (0, false), (2, true), (1, false), (2, false), null];

        // Feeds one event per frame, or none for null. The idle frames show that held buttons
        // persist while the down and up flags clear.
        foreach (var step in steps)
        {
            if (step is { } s)
            {
                if (s.Press)
                {
                    rig.Press(At, s.Button);
                }
                else
                {
                    rig.Release(At, s.Button);
                }
            }

            rig.Step();
            var input = World.Current.Input;
            var snapshot = TouchPackage.MouseButtons;
            for (var b = 0; b < 3; b++)
            {
                Assert.Equal(
                    (input.GetMouseButton(b), input.GetMouseButtonDown(b), input.GetMouseButtonUp(b)),
                    (snapshot.IsHeld(b), snapshot.WentDown(b), snapshot.WentUp(b)));
                // Involves must also cover the frame of release, when the button is no longer
                // held.
                Assert.Equal(input.GetMouseButton(b) || input.GetMouseButtonUp(b), snapshot.Involves(b));
            }
        }
    }

    [Fact]
    public void TheMouseFingerTakesTheLowestButtonAndOutOfRangeButtonsAreNeverSet()
    {
        using var rig = new InputRig();
        // Middle goes down before Right, so the result shows that the lowest button number
        // decides, not the order of pressing.
        rig.Mouse(At).Press(At, MouseButtonState.Middle).Press(At, MouseButtonState.Right).Step();

        Assert.Equal(MouseButtonState.Right, TouchPackage.MouseButtons.LowestHeld);
        Assert.Equal(MouseButtonState.Right, Assert.Single(TouchPackage.Fingers).Button);
        Assert.False(TouchPackage.MouseButtons.IsHeld(-1) || TouchPackage.MouseButtons.IsHeld(3));

        // With nothing held LowestHeld is -1, while LowestReleased still names the lower of the
        // two buttons lifted in this frame.
        rig.Release(At, MouseButtonState.Middle).Release(At, MouseButtonState.Right).Step();
        Assert.Equal((-1, MouseButtonState.Right), (TouchPackage.MouseButtons.LowestHeld, TouchPackage.MouseButtons.LowestReleased));
    }
}
