/*
 * Measures that a settled run of frames with touches, a held mouse button and a running tween
 * allocates no managed memory. Sampler reads the touch API from its Update in each stepped frame,
 * so those calls fall inside the measured stretch. Setup and warm-up come first, then the byte
 * counter is read on both sides of 200 frames, and the assertions follow.
 */
using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Input;
using Domora.Engine.Rendering;
using Domora.Engine.Touch;
using Domora.Engine.Tweening;
using Domora.Testing;

namespace Domora.Engine.Tests.Touch;

public class AllocationTests
{
    /// <summary>Reads the package each frame the way a camera input sampler does.</summary>
    private sealed class Sampler : Behaviour
    {
        /// <summary>
        /// Created once with the behaviour and reused, so that Update itself constructs nothing.
        /// </summary>
        private readonly FingerFilter _one = new(requiredFingerCount: 1);
        private readonly FingerFilter _two = new(requiredFingerCount: 2);
        private readonly ScreenToWorldConverter _ground = new();

        public float Sum { get; private set; }

        protected internal override void Update()
        {
            var two = _two.GetFingers();
            var one = _one.GetFingers();
            Sum += Gesture.GetPinchRatio(two) + Gesture.GetTwistDegrees(two) + Gesture.GetScaledDelta(two).X
                + Gesture.GetScreenCenter(one).X + Gesture.GetLastScreenCenter(two).Y + TouchPackage.WheelAxis
                + TouchPackage.CountFingers(ignoreOverGui: true) + (TouchPackage.IsPointerOverGui ? 1 : 0)
                + _ground.ConvertDelta(Vector2.Zero, Vector2.One).X;
        }
    }

    [Fact]
    public void SteadyFramesOfFingersSimulationAndTweensAllocateNothing()
    {
        using var rig = new InputRig();
        var camera = new GameObject("Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var sampler = new GameObject("Sampler").AddComponent<Sampler>();
        var ups = 0;
        TouchPackage.FingerUp += _ => ups++;
        var value = 0f;
        // The duration of 1000 far outlasts the 210 frames stepped, so the tween is still active
        // when the measurement ends. The closures for this and the handler above are allocated
        // here, before counting starts.
        Tweens.To(0f, 1f, 1000f, v => value = v, camera);
        // The ten steps let first-use work and the fingers' landing pass before the measurement.
        // Two touches and the mouse pressed with Control held make the four fingers expected
        // below.
        rig.FingerDown(0, new Vector2(100, 100)).FingerDown(1, new Vector2(300, 100))
            .Key(KeyCodes.LeftControl).Mouse(new Vector2(500, 500)).Press(new Vector2(500, 500)).Step(10);
        Assert.Equal(4, TouchPackage.Fingers.Count);

        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Step(200);
        // Taken before any assertion, since assertions may allocate. The counter is a running
        // total for this thread, so a garbage collection does not lower it.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(value > 0f && Tweens.IsTweening(camera));
        // A NaN or infinity from a single frame would stay in the running sum, so one check at the
        // end covers all of them.
        Assert.True(float.IsFinite(sampler.Sum));
        Assert.Equal(0, ups);
    }
}
