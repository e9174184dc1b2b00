/*
 * Checks when a press counts as a tap, how taps in a row are counted, and that handlers are
 * isolated from each other's exceptions. A Recorder subscribes to the static TouchPackage events
 * before input is queued, then Step raises them and the test compares what was recorded.
 */
using System.Numerics;
using Domora.Engine.Touch;
using Domora.Testing;

namespace Domora.Engine.Tests.Touch;

public class TapTests
{
    /// <summary>
    /// Keeps events in the order they were raised. Create it after the rig and before the Step
    /// under test, since earlier events are not seen.
    /// </summary>
    private sealed class Recorder
    {
        public Recorder()
        {
            TouchPackage.FingerTap += f => Taps.Add((f.Index, f.Button, f.TapCount));
            TouchPackage.FingerUp += f => Ups.Add(f.Index);
        }

        public List<(int Index, int Button, int Count)> Taps { get; } = new();

        public List<int> Ups { get; } = new();
    }

    [Fact]
    public void QuickClicksTapAndCountInARow()
    {
        using var rig = new InputRig();
        var record = new Recorder();
        var at = new Vector2(200, 200);
        // A pause of 10 frames keeps the second click in the row, so its count is 2; the 60 frames
        // further down break the row and the count restarts at 1.
        rig.Press(at).Step(3).Release(at).Step(10);
        rig.Press(at).Step(3).Release(at).Step();
        Assert.Equal(new[] { (Finger.MouseIndex, 0, 1), (Finger.MouseIndex, 0, 2) }, record.Taps);
        Assert.Equal(new[] { Finger.MouseIndex, Finger.MouseIndex }, record.Ups);
        Assert.True(TouchPackage.Fingers.Single().Tap);

        rig.Step(60).Press(at).Release(at).Step();
        Assert.Equal(1, record.Taps[^1].Count);
    }

    /// <summary>
    /// The first case is held too long and the second lifts 60 pixels away. Either one rules out
    /// the tap, but FingerUp must still be raised.
    /// </summary>
    [Theory]
    [InlineData(30, 0f)]
    [InlineData(2, 60f)]
    public void LongOrMovedPressesOnlyLift(int frames, float moved)
    {
        using var rig = new InputRig();
        var record = new Recorder();
        rig.FingerDown(4, new Vector2(100, 100)).Step(frames).FingerUp(4, new Vector2(100 + moved, 100)).Step();
        Assert.Empty(record.Taps);
        Assert.Equal(new[] { 4 }, record.Ups);
    }

    [Fact]
    public void ATouchDownAndUpInOneFrameTaps()
    {
        using var rig = new InputRig();
        var record = new Recorder();
        // Both events fall into one frame, and neither may be lost. The button is -1 because a
        // touch has none.
        rig.FingerDown(2, new Vector2(10, 10)).FingerUp(2, new Vector2(10, 10)).Step();
        Assert.Equal(new[] { (2, -1, 1) }, record.Taps);
    }

    [Fact]
    public void RightClickTapsWithItsButton()
    {
        using var rig = new InputRig();
        var record = new Recorder();
        rig.Press(new Vector2(5, 5), button: 1).Step().Release(new Vector2(5, 5), button: 1).Step();
        Assert.Equal(1, Assert.Single(record.Taps).Button);
        Assert.True(TouchPackage.GetMouseButtonUp(1));
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndOthersStillRun()
    {
        using var rig = new InputRig();
        // The failing handler is added before the recorder's, so the recorded tap proves that the
        // exception did not cut off later subscribers.
        TouchPackage.FingerTap += _ => throw new InvalidOperationException("handler broke");
        var record = new Recorder();
        rig.FingerDown(0, new Vector2(1, 1)).Step().FingerUp(0, new Vector2(1, 1)).Step();
        Assert.Contains(rig.Host.Log!.Entries, e => e.Message.Contains("handler broke"));
        Assert.Equal(new[] { (0, -1, 1) }, record.Taps);
    }
}
