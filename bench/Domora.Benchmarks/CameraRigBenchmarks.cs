using System.Numerics;
using BenchmarkDotNet.Attributes;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Input;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Zanto.Cameras;

namespace Domora.Benchmarks;

/// <summary>
/// One steady-state frame of the camera rig built for the start scene: the input sampler, the gesture
/// and focus step of the enabled camera and the mode switcher's blend, driven by mouse input or by a
/// focus that follows a moving object. The target is 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class CameraRigBenchmarks
{
    /// <summary>What keeps the rig busy every frame.</summary>
    public enum Activity
    {
        /// <summary>A right-button pan back and forth with a wheel notch in and out.</summary>
        PanAndWheel,

        /// <summary>A control-held left drag: the desktop's two-finger pinch and twist.</summary>
        PinchAndTwist,

        /// <summary>A focus following an object that keeps moving, so it never arrives.</summary>
        FollowMovingObject,
    }

    // Input records are made once and queued again every frame, as a window reuses nothing but the test can.
    private readonly MouseMoveEvent[] _panMoves = [new(new Vector2(760f, 430f)), new(new Vector2(840f, 470f))];
    private readonly MouseMoveEvent[] _pinchMoves = [new(new Vector2(900f, 450f)), new(new Vector2(850f, 500f))];
    private readonly MouseWheelEvent[] _wheel = [new(new Vector2(0f, 1f)), new(new Vector2(0f, -1f))];

    private HeadlessFrameRunner _host = null!;
    private CameraModeSwitcher _switcher = null!;
    private GameObject _device = null!;
    private int _frame;

    [Params(Activity.PanAndWheel, Activity.PinchAndTwist, Activity.FollowMovingObject)]
    public Activity Load { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessFrameRunner(captureLog: false);
        _host.World.Screen.SetSize(1600, 900);
        var go = new GameObject("Main Camera");
        go.AddComponent<Camera>();
        _switcher = CameraRigSetup.Build(go, new Rect(-5f, -10f, 10f, 20f));
        _device = new GameObject("device");
        _device.AddComponent<MeshRenderer>().Mesh = PrimitiveMeshes.Cube();
        _host.Step(5);

        var input = _host.Input;
        switch (Load)
        {
            case Activity.PanAndWheel:
                input.Enqueue(new MouseButtonEvent(1, true, new Vector2(800f, 450f)));
                break;
            case Activity.PinchAndTwist:
                input.Enqueue(new KeyEvent(KeyCodes.LeftControl, true));
                input.Enqueue(new MouseButtonEvent(0, true, new Vector2(800f, 450f)));
                break;
            case Activity.FollowMovingObject:
                // Away from the view's centre, so the offset channel starts moving and never catches up.
                _device.Transform.Position = new Vector3(3f, 0.5f, 0f);
                _switcher.camOrtho.FollowGameObject(_device, doFocus: true, allowYOffsetFromGround: false);
                break;
        }

        // The press frame: a pinch-twist drag mirrors the mouse about where it began.
        _host.Step();

        // Warm up: the touch package's finger pool, the tween pool and the overlay lists reach their steady size.
        for (var i = 0; i < 200; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void SteadyFrame() => Frame();

    private void Frame()
    {
        var even = (_frame++ & 1) == 0;
        switch (Load)
        {
            case Activity.PanAndWheel:
                _host.Input.Enqueue(_panMoves[even ? 0 : 1]);
                _host.Input.Enqueue(_wheel[even ? 0 : 1]);
                break;
            case Activity.PinchAndTwist:
                _host.Input.Enqueue(_pinchMoves[even ? 0 : 1]);
                break;
            case Activity.FollowMovingObject:
                var angle = _frame * 0.05f;
                _device.Transform.Position = new Vector3(3f * MathF.Cos(angle), 0.5f, 6f * MathF.Sin(angle));
                break;
        }

        _host.Step();
    }
}
