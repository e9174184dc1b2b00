/*
 * Tests the springs that ease a value toward a target: when they snap, when they report arrival
 * and which way a rotation travels. Two probe behaviours run Springs.Update once per frame inside
 * a stepped host and record completions, and the last two tests call the tracking methods directly
 * with a fixed time step. Frame numbers work as step numbers because each probe is created before
 * the first step and sees frame 1 there.
 */
using System.Numerics;
using Domora.Engine.Core;
using Zanto.Maths;

namespace Domora.Module.Tests.Camera;

public class SpringTests
{
    /// <summary>Steps one float spring per frame through <see cref="Springs.Update(ref FloatSpring, float, Action?)"/>.</summary>
    private sealed class FloatSpringProbe : Behaviour
    {
        public Springs Settings = new();
        public FloatSpring Spring;
        public float Target = 1f;
        public List<int> CompletedFrames { get; } = new();
        public int? SnapFrame;

        protected override void Update()
        {
            var value = Settings.Update(ref Spring, Target, () => CompletedFrames.Add(Time()));
            // Exact equality is meant: the spring finally sets its value to the target itself, and
            // the null check keeps the first frame on which that happened.
            if (SnapFrame is null && value == Target)
            {
                SnapFrame = Time();
            }
        }

        private static int Time() => World.Current.Clock.FrameCount;
    }

    private sealed class QuaternionSpringProbe : Behaviour
    {
        public Springs Settings = new();
        public QuaternionSpring Spring;
        public Quaternion Target;
        public int Completions;

        protected override void Update() => Settings.Update(ref Spring, Target, () => Completions++);
    }

    /// <summary>
    /// Arrival takes 103 steps at 60 per second (about 1.72 s) and 54 at 30 per second (1.8 s), so
    /// the frame rate shifts it only slightly. The 40 extra steps show that resting on the target
    /// does not complete again.
    /// </summary>
    [Theory]
    [InlineData(60, 103)]
    [InlineData(30, 54)]
    public void AFloatSpringSnapsOntoItsTargetAtTheExpectedStepAndCompletesOnce(int stepsPerSecond, int snapStep)
    {
        using var t = new CameraTestHost(1f / stepsPerSecond);
        var probe = new GameObject("probe").AddComponent<FloatSpringProbe>();

        t.Host.Step(snapStep - 1);
        Assert.Null(probe.SnapFrame);
        Assert.Empty(probe.CompletedFrames);

        t.Host.Step(40);
        Assert.Equal(snapStep, probe.SnapFrame);
        Assert.Equal([snapStep], probe.CompletedFrames);
        Assert.Equal(1f, probe.Spring.Value);
        Assert.Equal(0f, probe.Spring.Velocity);
    }

    [Fact]
    public void AHalfLifeBelowEpsilonJumpsInOneStep()
    {
        using var t = new CameraTestHost();
        var probe = new GameObject("probe").AddComponent<FloatSpringProbe>();
        probe.Settings.halfLife = 0.0005f;

        t.Host.Step();

        Assert.Equal(1f, probe.Spring.Value);
        Assert.Equal([1], probe.CompletedFrames);
    }

    [Fact]
    public void AResetClearsCompletionSoTheNextArrivalReportsAgain()
    {
        using var t = new CameraTestHost();
        var probe = new GameObject("probe").AddComponent<FloatSpringProbe>();
        probe.Settings.halfLife = 0.0005f;
        t.Host.Step(3);
        Assert.True(probe.Spring.Completed);
        Assert.Single(probe.CompletedFrames);

        // The spring arrived on frame 1 and stayed quiet through frame 3. Reset moves it to 5 and
        // clears the flag, so the jump back to 1 on frame 4 counts as a new arrival.
        probe.Spring.Reset(5f);

        Assert.False(probe.Spring.Completed);
        t.Host.Step();
        Assert.Equal([1, 4], probe.CompletedFrames);
    }

    [Fact]
    public void LeavingTheCompletionDistanceAndComingBackReportsASecondArrival()
    {
        using var t = new CameraTestHost();
        var probe = new GameObject("probe").AddComponent<FloatSpringProbe>();
        t.Host.Step(103);
        // Moving the target from 1 to 2 restores the initial gap of 1 with the spring at rest, so
        // the second arrival again takes 103 steps: 103 + 103 = 206.
        probe.Target = 2f;

        t.Host.Step(1);
        Assert.False(probe.Spring.Completed);
        t.Host.Step(150);

        Assert.Equal([103, 206], probe.CompletedFrames);
    }

    [Fact]
    public void AQuaternionSpringTowardTheNegatedIdentityHasAlreadyArrived()
    {
        using var t = new CameraTestHost();
        var probe = new GameObject("probe").AddComponent<QuaternionSpringProbe>();
        probe.Spring.Reset(Quaternion.Identity);
        // A quaternion and its negation describe the same rotation, so nothing is left to travel
        // and the stored value keeps its positive W.
        probe.Target = new Quaternion(0f, 0f, 0f, -1f);

        t.Host.Step();

        Assert.True(probe.Spring.Completed);
        Assert.Equal(1, probe.Completions);
        Assert.Equal(new Vector4(0f, 0f, 0f, 1f), probe.Spring.ValueVec);
    }

    [Fact]
    public void AQuaternionSpringTakesTheShorterWayAndReturnsAUnitRotation()
    {
        var spring = default(QuaternionSpring);
        spring.Reset(Quaternion.Identity);
        // Negation makes both W and Y of the target negative. The spring has to flip the sign back
        // to go the short way, which shows as a positive W and a positive Y in the result.
        var target = Quaternion.Negate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));

        var value = spring.TrackExponential(target, 0.1f, 1f / 60f);

        Assert.Equal(1f, value.Length(), 5);
        Assert.True(spring.ValueVec.W > 0f, "the value moved toward the target's own hemisphere");
        Assert.True(value.Y > 0f);
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(-5f, true)]
    public void OnlyAVelocityUpTheAxisKeepsASpringNearItsTargetMoving(float velocity, bool snaps)
    {
        // The value lies only 0.0005 above the target. With equal speed either way, the sign
        // decides: +5 keeps the spring moving, -5 lets it snap and zeroes the velocity.
        var spring = new FloatSpring { Value = 1.0005f, Velocity = velocity };

        var value = spring.TrackDampingRatio(1f, 10f, 1f, 1f / 60f);

        Assert.Equal(snaps, value == 1f && spring.Velocity == 0f);
    }
}
