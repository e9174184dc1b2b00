/*
 * Checks easing curves and the life of tweens: stepping on game time, ending, stopping by target
 * or handle, and starting or stopping from callbacks. Tweens is static but needs a running world,
 * so a test creates its HeadlessFrameRunner before calling Tweens.To. Values then change as
 * host.Step runs frames of a chosen length, which makes the expected numbers exact.
 */
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Tweening;

namespace Domora.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// OutQuad is 1 - (1 - t)², so 0.25 gives 1 - 0.5625 = 0.4375, and a t of 2 is held at the end
    /// value 1. InOutQuad joins two halves: 2 * 0.25² = 0.125 at 0.25, mirrored to 0.875 at 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutQuad, 0f, 0f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 1f, 1f)]
    [InlineData(Ease.OutQuad, 2f, 1f)]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    public void EasingCurves(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 6);
    }

    [Fact]
    public void TweenStepsOnGameTimeFromTheNextFrameAndEndsExactly()
    {
        using var host = new HeadlessFrameRunner(fixedDelta: 0.25f);
        var values = new List<float>();
        var ends = 0;
        Tweens.To(0f, 10f, 1f, values.Add, onEnd: () => ends++);
        // Four frames of 0.25 s fill the duration, and the default easing gives 10 * 0.4375 =
        // 4.375 for the first. The two extra frames must add neither values nor a second end call.
        host.Step(6);
        Assert.Equal(new[] { 4.375f, 7.5f, 9.375f, 10f }, values);
        Assert.Equal(1, ends);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void FrozenGameTimeHoldsTheTween()
    {
        using var host = new HeadlessFrameRunner(fixedDelta: 0.25f);
        var value = 0f;
        Tweens.To(0f, 1f, 1f, v => value = v, ease: Ease.Linear);
        // Frames still run at time scale 0 but add no game time, so after eight of them one normal
        // frame brings the value just to 0.25.
        host.World.Clock.TimeScale = 0f;
        host.Step(8);
        Assert.Equal(0f, value);
        host.World.Clock.TimeScale = 1f;
        host.Step();
        Assert.Equal(0.25f, value);
    }

    [Theory]
    [InlineData(false, 4.375f)]
    [InlineData(true, 10f)]
    public void StopByTargetEndsEveryTweenOfThatTarget(bool complete, float valueAfterStop)
    {
        using var host = new HeadlessFrameRunner(fixedDelta: 0.25f);
        var tag = new object();
        float a = 0f, b = 0f, other = 0f;
        var updatesOfA = 0;
        var ends = new List<string>();
        Tweens.To(0f, 10f, 1f, v => { a = v; updatesOfA++; }, tag, onEnd: () => ends.Add("a"));
        Tweens.To(0f, 10f, 1f, v => b = v, tag, onEnd: () => ends.Add("b"));
        Tweens.To(0f, 10f, 1f, v => other = v, new object());
        host.Step();

        // Completing applies the end value through one more update, hence 10 and two updates;
        // otherwise the value stays at 4.375. The end callbacks run in both cases, in starting
        // order.
        Assert.Equal(2, Tweens.Stop(tag, complete));
        Assert.Equal(valueAfterStop, a);
        Assert.Equal(valueAfterStop, b);
        Assert.Equal(new[] { "a", "b" }, ends);
        Assert.Equal(complete ? 2 : 1, updatesOfA);
        Assert.False(Tweens.IsTweening(tag));

        host.Step(2);
        Assert.Equal(valueAfterStop, a);
        Assert.Equal(9.375f, other);
        Assert.Equal(0, Tweens.Stop(tag));
    }

    [Fact]
    public void RepeatedTurnsThatStopWithoutCompletingStillAddUpExactly()
    {
        using var host = new HeadlessFrameRunner(fixedDelta: 0.05f);
        var owner = new GameObject("turner");
        var yaw = 30f;
        void Turn(float degrees)
        {
            // Stop must come before yaw is read: it runs the old end callback, which sets yaw to
            // the old target. Read earlier, yaw would be about 31.8 after two frames, and the
            // second turn would end near 36.8 instead of 40.
            Tweens.Stop(owner, complete: false);
            var target = yaw + degrees;
            Tweens.To(yaw, target, 0.5f, v => yaw = v, owner, Ease.OutQuad, () => yaw = target);
        }

        Turn(5f);
        host.Step(2);
        Assert.InRange(yaw, 30.1f, 35f);
        Turn(5f);
        Assert.Equal(35f, yaw);
        host.Step(20);
        Assert.Equal(40f, yaw);
    }

    [Fact]
    public void HandleStopsOneTweenAndGoesStale()
    {
        using var host = new HeadlessFrameRunner();
        var ends = 0;
        var handle = Tweens.To(0f, 1f, 1f, _ => { }, onEnd: () => ends++);
        Assert.True(handle.IsActive);
        handle.Stop();
        Assert.False(handle.IsActive);
        // Stopping again through a finished handle does nothing, so the end callback has run once.
        handle.Stop();
        Assert.Equal(1, ends);

        // The pooled tween now serves a new one; the old handle must not reach it.
        var next = Tweens.To(0f, 1f, 1f, _ => { });
        handle.Stop();
        Assert.True(next.IsActive);
    }

    [Fact]
    public void TweenOfADestroyedObjectIsDroppedSilently()
    {
        using var host = new HeadlessFrameRunner();
        var owner = new GameObject("gone");
        var calls = 0;
        Tweens.To(0f, 1f, 1f, _ => calls++, owner, onEnd: () => calls++);
        // Once the target is destroyed, neither the update nor the end callback may run, since
        // they could touch the dead object. The next frames remove the tween.
        EngineObject.DestroyImmediate(owner);
        host.Step(3);
        Assert.Equal(0, calls);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void CallbacksMayStartAndStopTweens()
    {
        using var host = new HeadlessFrameRunner(fixedDelta: 0.5f);
        var log = new List<string>();
        var tag = new object();
        // Ends in the first frame, and its callback changes the set of tweens while they are being
        // stepped. The tagged tween is stopped before its first update, and the chained one starts
        // in the second frame, where 0.5 s completes it at 1.
        Tweens.To(0f, 1f, 0.5f, _ => log.Add("first"), onEnd: () =>
        {
            Tweens.Stop(tag);
            Tweens.To(0f, 1f, 0.5f, v => log.Add($"chained {v}"));
        });
        Tweens.To(0f, 1f, 10f, _ => log.Add("tagged"), tag);
        host.Step(2);
        Assert.Equal(new[] { "first", "chained 1" }, log);
    }

    [Fact]
    public void NonFiniteValuesAreRefused()
    {
        using var host = new HeadlessFrameRunner();
        Assert.Throws<ArgumentException>(() => Tweens.To(float.NaN, 1f, 1f, _ => { }));
        Assert.Throws<ArgumentException>(() => Tweens.To(0f, 1f, float.PositiveInfinity, _ => { }));
        // A refused call must throw before it registers anything, so no tween is left behind.
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
