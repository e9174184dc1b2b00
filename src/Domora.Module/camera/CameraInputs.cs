using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Input;
using Domora.Engine.Touch;

namespace Zanto.Cameras;

/// <summary>
/// The camera rig's input sampler. Once per frame, before the cameras, it publishes the one- and
/// two-finger centres, deltas, pinch and twist as process-wide values that every camera reads in its
/// own step; it also answers the tap, lift, wheel and shortcut-key questions of the frame.
/// </summary>
[ExecutionOrder(-100)]
public class CameraInputs : Behaviour
{
    /// <summary>Setting: the two shortcut keys are active.</summary>
    public bool enableShortcutKeys = true;

    /// <summary>Setting: key that asks for a camera reset.</summary>
    public int resetCamera = KeyCodes.Of('f');

    /// <summary>Setting: key that asks for a mode switch.</summary>
    public int switchPerspective = KeyCodes.Space;

    /// <summary>The live sampler; not cleared when it is destroyed.</summary>
    public static CameraInputs? Instance;

    /// <summary>The touch package reported a finger tap this frame.</summary>
    public static bool isFingerTap;

    /// <summary>The touch package reported a finger lift this frame.</summary>
    public static bool isFingerUp;

    /// <summary>Exactly one finger, leaving out fingers that began over the user interface.</summary>
    public static readonly FingerFilter OneFingerFilter = new(ignoreStartedOverGui: true, requiredFingerCount: 1);

    /// <summary>Exactly two fingers, leaving out fingers that began over the user interface.</summary>
    public static readonly FingerFilter TwoFingerFilter = new(ignoreStartedOverGui: true, requiredFingerCount: 2);

    /// <summary>A ground converter at height 0 offered to the house logic; the cameras keep their own.</summary>
    public static readonly ScreenToWorldConverter ScreenDepth = new(ScreenConversionMode.HeightIntercept, TouchPackage.DefaultLayerMask, 0f);

    public static float pinchScale;
    public static float pinchRatio = 1f;
    public static float twistDegrees;
    public static Vector2 oneFingerScaledPixelDelta;
    public static Vector2 twoFingersScaledPixelDelta;
    public static Vector2 lastScreenPointTwoFingersCenter;
    public static Vector2 lastScreenPointOneFingerCenter;
    public static Vector2 lastScreenPointAnyFingerCountCenter;
    public static Vector2 screenPointTwoFingersCenter;
    public static Vector2 screenPointOneFingerCenter;
    public static Vector2 screenPointAnyFingerCountCenter;

    private readonly Action<Finger> _onFingerTap = static _ => isFingerTap = true;
    private readonly Action<Finger> _onFingerUp = static _ => isFingerUp = true;

    /// <summary>A key went down this frame while a control key is held.</summary>
    public static bool ControlKey =>
        (TouchPackage.GetKey(KeyCodes.LeftControl) || TouchPackage.GetKey(KeyCodes.RightControl)) && World.Current.Input.AnyKeyDown;

    /// <summary>The pointer is over the user interface.</summary>
    public static bool IsOverUI => TouchPackage.IsPointerOverGui;

    /// <summary>A finger tapped this frame, and not with the right or middle mouse button.</summary>
    public static bool IsTap()
    {
        var mouse = TouchPackage.MouseButtons;
        return isFingerTap && !mouse.WentDown(MouseButtonState.Right) && !mouse.WentUp(MouseButtonState.Right)
            && !mouse.Involves(MouseButtonState.Middle);
    }

    /// <summary>A finger lifted this frame, and not the right or middle mouse button.</summary>
    public static bool IsUp()
    {
        var mouse = TouchPackage.MouseButtons;
        return isFingerUp && !mouse.Involves(MouseButtonState.Right) && !mouse.Involves(MouseButtonState.Middle);
    }

    /// <summary>The wheel's zoom factor: 1 − the wheel axis (0.9 for a notch away from the user), and exactly 1 over the user interface.</summary>
    public static float GetScroll() => IsOverUI ? 1f : 1f - TouchPackage.WheelAxis;

    /// <summary>The left mouse button went up this frame.</summary>
    public static bool ReleaseDrag() => TouchPackage.MouseButtons.WentUp(MouseButtonState.Left);

    /// <summary>The right mouse button went down this frame.</summary>
    public static bool OptionPress() => TouchPackage.MouseButtons.WentDown(MouseButtonState.Right);

    /// <summary>Fingers down (the mouse counts while a button is held or just released), not counting those now over the user interface, at most <paramref name="max"/>.</summary>
    public static int GetFingerCount(int max = 2) =>
        Math.Min(max, TouchPackage.CountFingers(ignoreStartedOverGui: false, ignoreOverGui: true, ignoreUpFingers: false));

    /// <summary>The one-finger delta while it moves, else the two-finger delta.</summary>
    public static Vector2 GetAnyPixelScaledDelta() =>
        oneFingerScaledPixelDelta.Length() > 0f ? oneFingerScaledPixelDelta : twoFingersScaledPixelDelta;

    /// <summary>Back to the values of process start, with no live sampler; tests start many rigs in one process.</summary>
    internal static void ResetStatics()
    {
        Instance = null;
        isFingerTap = false;
        isFingerUp = false;
        pinchScale = 0f;
        pinchRatio = 1f;
        twistDegrees = 0f;
        oneFingerScaledPixelDelta = Vector2.Zero;
        twoFingersScaledPixelDelta = Vector2.Zero;
        lastScreenPointTwoFingersCenter = Vector2.Zero;
        lastScreenPointOneFingerCenter = Vector2.Zero;
        lastScreenPointAnyFingerCountCenter = Vector2.Zero;
        screenPointTwoFingersCenter = Vector2.Zero;
        screenPointOneFingerCenter = Vector2.Zero;
        screenPointAnyFingerCountCenter = Vector2.Zero;
    }

    /// <summary>The reset key went down this frame, away from the user interface.</summary>
    public bool ResetCamera() => enableShortcutKeys && TouchPackage.GetKeyDown(resetCamera) && !IsOverUI;

    /// <summary>The mode-switch key went down this frame, away from the user interface.</summary>
    public bool ChangePerspective() => enableShortcutKeys && TouchPackage.GetKeyDown(switchPerspective) && !IsOverUI;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        TouchPackage.FingerTap += _onFingerTap;
        TouchPackage.FingerUp += _onFingerUp;
    }

    protected override void Update()
    {
        var two = TwoFingerFilter.GetFingers();
        var one = OneFingerFilter.GetFingers();

        pinchScale = Gesture.GetPinchScale(two, 0f);
        pinchRatio = Gesture.GetPinchRatio(two, 0f);
        twistDegrees = Gesture.GetTwistDegrees(two);

        lastScreenPointTwoFingersCenter = Gesture.GetLastScreenCenter(two);
        screenPointTwoFingersCenter = Gesture.GetScreenCenter(two);
        twoFingersScaledPixelDelta = (screenPointTwoFingersCenter - lastScreenPointTwoFingersCenter) * TouchPackage.ScalingFactor;

        lastScreenPointOneFingerCenter = Gesture.GetLastScreenCenter(one);
        screenPointOneFingerCenter = Gesture.GetScreenCenter(one);
        oneFingerScaledPixelDelta = (screenPointOneFingerCenter - lastScreenPointOneFingerCenter) * TouchPackage.ScalingFactor;

        screenPointAnyFingerCountCenter = IsZero(screenPointTwoFingersCenter) ? screenPointOneFingerCenter : screenPointTwoFingersCenter;
        lastScreenPointAnyFingerCountCenter = IsZero(lastScreenPointTwoFingersCenter) ? lastScreenPointOneFingerCenter : lastScreenPointTwoFingersCenter;
    }

    // After every per-frame step, so the flags hold for exactly the frame the package reported them in.
    protected override void LateUpdate()
    {
        isFingerTap = false;
        isFingerUp = false;
    }

    protected override void OnDestroy()
    {
        TouchPackage.FingerTap -= _onFingerTap;
        TouchPackage.FingerUp -= _onFingerUp;
    }

    private static bool IsZero(Vector2 v) => v.LengthSquared() < 1e-10f;
}
