using System.Numerics;
using Domora.Engine.Core;

namespace Domora.Engine.Touch;

/// <summary>
/// The touch and gesture package of the current world: fingers from touch and mouse, filters and
/// gesture values over them (see <see cref="FingerFilter"/> and <see cref="Gesture"/>), tap and lift
/// notifications, mouse and key state, the wheel axis and the pointer-over-interface query. Fingers are
/// updated once per frame, after the frame's input is applied and before any behaviour updates. Its
/// settings and handlers belong to the current world; a new world starts with defaults and no handlers.
/// </summary>
public static class TouchPackage
{
    /// <summary>Density that <see cref="ScalingFactor"/> scales pixel motion to.</summary>
    public const float DefaultReferenceDpi = 200f;

    /// <summary>The layer mask conversions use unless told otherwise: every layer.</summary>
    public const int DefaultLayerMask = ~0;

    /// <summary>The <see cref="WheelAxis"/> value of one wheel notch.</summary>
    public const float WheelAxisPerNotch = 0.1f;

    /// <summary>Whether the mouse makes fingers (a mouse finger while a button is held, and the hover finger). Defaults to true on non-mobile platforms.</summary>
    public static bool UseMouse
    {
        get => Session.UseMouse;
        set => Session.UseMouse = value;
    }

    /// <summary>The reference density; see <see cref="ScalingFactor"/>.</summary>
    public static float ReferenceDpi
    {
        get => Session.ReferenceDpi;
        set => Session.ReferenceDpi = value;
    }

    /// <summary>Longest real time in seconds a finger may be down and still tap.</summary>
    public static float TapThreshold
    {
        get => Session.TapThreshold;
        set => Session.TapThreshold = value;
    }

    /// <summary>Farthest a finger may move, in scaled pixels, and still tap; also how near taps in a row must be.</summary>
    public static float TapMovementThreshold
    {
        get => Session.TapMovementThreshold;
        set => Session.TapMovementThreshold = value;
    }

    /// <summary>Longest real time in seconds between two taps that still counts them in a row.</summary>
    public static float MultiTapInterval
    {
        get => Session.MultiTapInterval;
        set => Session.MultiTapInterval = value;
    }

    /// <summary>The desktop simulation of two-finger gestures.</summary>
    public static GestureSimulationSettings Simulation => Session.Simulation;

    /// <summary>Every finger this frame except the hover finger, lifted ones included, in the order they went down.</summary>
    public static IReadOnlyList<Finger> Fingers => Session.Fingers;

    /// <summary>The mouse while no button is held, or null (no mouse, mouse not used, or a button held).</summary>
    public static Finger? HoverFinger => Session.Hover;

    /// <summary>Reference density over the screen's density; 1 when the screen reports no density.</summary>
    public static float ScalingFactor => Session.ScalingFactor;

    /// <summary>The wheel this frame: +0.1 per notch away from the user, −0.1 per notch toward, 0 without scrolling.</summary>
    public static float WheelAxis
    {
        get
        {
            var notches = World.Current.Input.WheelNotches.Y;
            return float.IsFinite(notches) ? notches * WheelAxisPerNotch : 0f;
        }
    }

    /// <summary>The mouse position (pixels from the lower-left), the last finite one the mouse reported.</summary>
    public static Vector2 MousePosition => Session.MousePosition;

    /// <summary>Whether a pointer over the user interface should keep input from the scene: the mouse when there is one, or any touching finger.</summary>
    public static bool IsPointerOverGui => Session.IsPointerOverGui();

    /// <summary>Raised when a finger goes down, during the package's frame update.</summary>
    public static event Action<Finger>? FingerDown
    {
        add => Session.FingerDown += value;
        remove => Session.FingerDown -= value;
    }

    /// <summary>Raised when a finger taps (before its <see cref="FingerUp"/>); <see cref="Finger.TapCount"/> counts taps in a row.</summary>
    public static event Action<Finger>? FingerTap
    {
        add => Session.FingerTap += value;
        remove => Session.FingerTap -= value;
    }

    /// <summary>Raised when a finger lifts, tapping or not.</summary>
    public static event Action<Finger>? FingerUp
    {
        add => Session.FingerUp += value;
        remove => Session.FingerUp -= value;
    }

    /// <summary>The mouse buttons as the package's frame update read them.</summary>
    public static MouseButtonState MouseButtons => Session.MouseButtons;

    /// <summary>Mouse button held (0 left, 1 right, 2 middle).</summary>
    public static bool GetMouseButton(int button) => World.Current.Input.GetMouseButton(button);

    /// <summary>Mouse button went down this frame.</summary>
    public static bool GetMouseButtonDown(int button) => World.Current.Input.GetMouseButtonDown(button);

    /// <summary>Mouse button went up this frame.</summary>
    public static bool GetMouseButtonUp(int button) => World.Current.Input.GetMouseButtonUp(button);

    /// <summary>Key held, by engine key code.</summary>
    public static bool GetKey(int keyCode) => World.Current.Input.GetKey(keyCode);

    /// <summary>Key went down this frame.</summary>
    public static bool GetKeyDown(int keyCode) => World.Current.Input.GetKeyDown(keyCode);

    /// <summary>Key went up this frame.</summary>
    public static bool GetKeyUp(int keyCode) => World.Current.Input.GetKeyUp(keyCode);

    /// <summary>Whether a screen point (pixels from the lower-left, y up) is over the overlay's user interface of the last drawn frame.</summary>
    public static bool PointOverGui(Vector2 screenPoint) => Session.PointOverGui(screenPoint);

    /// <summary>
    /// The fingers this frame that pass the given rules, in a list owned by the package and refilled on
    /// every call (use a <see cref="FingerFilter"/> to keep one of your own). When
    /// <paramref name="requiredFingerCount"/> is above 0 the list is empty unless exactly that many pass.
    /// </summary>
    public static List<Finger> GetFingers(bool ignoreStartedOverGui = false, bool ignoreOverGui = false, int requiredFingerCount = 0, bool ignoreUpFingers = false)
    {
        var list = Session.SharedList;
        Collect(list, ignoreStartedOverGui, ignoreOverGui, ignoreUpFingers, requiredFingerCount);
        return list;
    }

    /// <summary>How many fingers this frame pass the given rules (the hover finger never counts).</summary>
    public static int CountFingers(bool ignoreStartedOverGui = false, bool ignoreOverGui = false, bool ignoreUpFingers = false)
    {
        var count = 0;
        foreach (var f in Session.Fingers)
        {
            if (Passes(f, ignoreStartedOverGui, ignoreOverGui, ignoreUpFingers))
            {
                count++;
            }
        }

        return count;
    }

    internal static void Collect(List<Finger> list, bool ignoreStartedOverGui, bool ignoreOverGui, bool ignoreUpFingers, int requiredFingerCount)
    {
        list.Clear();
        foreach (var f in Session.Fingers)
        {
            if (Passes(f, ignoreStartedOverGui, ignoreOverGui, ignoreUpFingers))
            {
                list.Add(f);
            }
        }

        if (requiredFingerCount > 0 && list.Count != requiredFingerCount)
        {
            list.Clear();
        }
    }

    private static bool Passes(Finger f, bool ignoreStartedOverGui, bool ignoreOverGui, bool ignoreUpFingers) =>
        !(ignoreStartedOverGui && f.StartedOverGui) && !(ignoreOverGui && f.IsOverGui) && !(ignoreUpFingers && f.Up);

    private static TouchSession Session => World.Current.Touch;
}
