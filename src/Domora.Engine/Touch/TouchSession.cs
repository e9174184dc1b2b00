using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Input;
using Domora.Engine.Platform;

namespace Domora.Engine.Touch;

/// <summary>
/// The touch package's state for one world: turns the frame's raw touches and mouse into fingers,
/// runs the gesture simulation, marks taps and raises the notifications. Allocation-free once its
/// finger pool has grown to the most fingers seen at once.
/// </summary>
internal sealed class TouchSession
{
    private readonly List<Finger> _fingers = new();
    private readonly Stack<Finger> _pool = new();
    private readonly Finger _hover = new() { Index = Finger.HoverIndex, Source = FingerSource.Hover };
    private readonly GestureSimulator _simulator;
    private bool _hasMousePosition;
    private bool _hoverActive;
    private double _lastTapTime = double.NegativeInfinity;
    private Vector2 _lastTapPosition;
    private int _lastTapCount;
    private bool? _useMouse;

    public TouchSession(World world)
    {
        World = world;
        _simulator = new GestureSimulator(this);
    }

    public event Action<Finger>? FingerDown;

    public event Action<Finger>? FingerTap;

    public event Action<Finger>? FingerUp;

    public World World { get; }

    /// <summary>Defaults to the platform (not on mobile) until set; the platform is a setting that may change after the world is made.</summary>
    public bool UseMouse
    {
        get => _useMouse ?? !RuntimePlatformNames.IsMobile(World.Application.Platform);
        set => _useMouse = value;
    }

    public float ReferenceDpi { get; set; } = TouchPackage.DefaultReferenceDpi;

    public float TapThreshold { get; set; } = 0.2f;

    public float TapMovementThreshold { get; set; } = 25f;

    public float MultiTapInterval { get; set; } = 0.4f;

    public GestureSimulationSettings Simulation { get; } = new();

    public List<Finger> Fingers => _fingers;

    /// <summary>Scratch list that <see cref="TouchPackage.GetFingers"/> hands out.</summary>
    public List<Finger> SharedList { get; } = new();

    public Finger? Hover => _hoverActive ? _hover : null;

    public Vector2 MousePosition { get; private set; }

    /// <summary>The mouse finger of this frame (possibly lifting), or null.</summary>
    public Finger? MouseFinger { get; private set; }

    /// <summary>The mouse buttons as this frame's update read them.</summary>
    public MouseButtonState MouseButtons { get; private set; }

    /// <summary>Reference density over the screen's density; 1 when either is missing.</summary>
    public float ScalingFactor
    {
        get
        {
            var dpi = World.Screen.Dpi;
            return float.IsFinite(dpi) && dpi > 0f && float.IsFinite(ReferenceDpi) && ReferenceDpi > 0f ? ReferenceDpi / dpi : 1f;
        }
    }

    /// <summary>Whether the overlay's last frame has user interface under a screen point (lower-left origin).</summary>
    public bool PointOverGui(Vector2 screenPoint) =>
        FiniteVector.IsFinite(screenPoint)
        && World.Overlay.IsPointerOverUserInterface(new Vector2(screenPoint.X, World.Screen.Height - screenPoint.Y));

    public bool IsPointerOverGui()
    {
        if (UseMouse && World.Input.MousePresent && _hasMousePosition && PointOverGui(MousePosition))
        {
            return true;
        }

        foreach (var f in _fingers)
        {
            if (f.Source == FingerSource.Touch && f.Set && f.IsOverGui)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A new finger, down this frame at <paramref name="position"/>.</summary>
    public Finger Begin(FingerSource source, int index, Vector2 position, int button, bool startedOverGui)
    {
        var f = _pool.Count > 0 ? _pool.Pop() : new Finger();
        f.Source = source;
        f.Index = index;
        f.Button = button;
        f.Set = true;
        f.Down = true;
        f.Up = false;
        f.Tap = false;
        f.TapCount = 0;
        f.Age = 0f;
        f.ScreenPosition = position;
        f.LastScreenPosition = position;
        f.StartScreenPosition = position;
        f.StartedOverGui = startedOverGui;
        f.IsOverGui = startedOverGui;
        f.Cancelled = false;
        _fingers.Add(f);
        return f;
    }

    /// <summary>Lifts a finger this frame; a cancelled lift never taps.</summary>
    public static void End(Finger f, bool cancelled)
    {
        if (!f.Set)
        {
            return;
        }

        f.Set = false;
        f.Up = true;
        f.Cancelled = cancelled;
    }

    /// <summary>Moves a finger, keeping its last finite position when <paramref name="position"/> is not finite.</summary>
    public static void MoveTo(Finger f, Vector2 position)
    {
        if (FiniteVector.IsFinite(position))
        {
            f.ScreenPosition = position;
        }
    }

    /// <summary>The frame's finger update; the world runs it once per frame after applying the input.</summary>
    public void Update()
    {
        RetireLifted();
        var dt = World.Clock.UnscaledDeltaTime;
        foreach (var f in _fingers)
        {
            f.LastScreenPosition = f.ScreenPosition;
            f.Down = false;
            f.Tap = false;
            f.Age += dt;
        }

        var input = World.Input;
        if (FiniteVector.IsFinite(input.MousePosition))
        {
            MousePosition = input.MousePosition;
            _hasMousePosition = true;
        }

        MouseButtons = MouseButtonState.Read(input);
        UpdateTouches(input);
        UpdateMouse(input);
        _simulator.Update(input, World.Clock.RealtimeSinceStartup);
        UpdateOverGui();
        MarkTaps();
        Notify();
    }

    private void RetireLifted()
    {
        for (var i = _fingers.Count - 1; i >= 0; i--)
        {
            if (_fingers[i].Up)
            {
                _pool.Push(_fingers[i]);
                _fingers.RemoveAt(i);
            }
        }
    }

    private void UpdateTouches(InputState input)
    {
        foreach (var f in _fingers)
        {
            f.Seen = f.Source != FingerSource.Touch;
        }

        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            var f = FindSet(FingerSource.Touch, t.FingerId);
            if (f is not null && t.Phase == TouchPhase.Began)
            {
                // The slot lifted and went down again within one frame: two fingers, not one jump.
                End(f, cancelled: true);
                f.Seen = true;
                f = null;
            }

            if (f is null)
            {
                if (!FiniteVector.IsFinite(t.Position))
                {
                    continue;
                }

                f = Begin(FingerSource.Touch, t.FingerId, t.Position, -1, PointOverGui(t.Position));
            }
            else
            {
                MoveTo(f, t.Position);
            }

            f.Seen = true;
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                End(f, cancelled: t.Phase == TouchPhase.Canceled);
            }
        }

        foreach (var f in _fingers)
        {
            if (!f.Seen)
            {
                End(f, cancelled: true);
            }
        }
    }

    private void UpdateMouse(InputState input)
    {
        var mouse = FindSet(FingerSource.Mouse, Finger.MouseIndex);
        var usable = UseMouse && input.MousePresent && _hasMousePosition;
        var held = MouseButtons.LowestHeld;
        var released = MouseButtons.LowestReleased;
        if (usable && (held >= 0 || released >= 0))
        {
            if (mouse is null)
            {
                mouse = Begin(FingerSource.Mouse, Finger.MouseIndex, MousePosition, held >= 0 ? held : released, PointOverGui(MousePosition));
            }
            else
            {
                MoveTo(mouse, MousePosition);
            }

            if (held < 0)
            {
                End(mouse, cancelled: false);
            }
        }
        else if (mouse is not null)
        {
            End(mouse, cancelled: !usable);
        }

        MouseFinger = mouse;
        _hoverActive = usable && held < 0 && released < 0;
        if (_hoverActive)
        {
            _hover.LastScreenPosition = _hover.Set ? _hover.ScreenPosition : MousePosition;
            _hover.StartScreenPosition = _hover.Set ? _hover.StartScreenPosition : MousePosition;
            _hover.ScreenPosition = MousePosition;
            _hover.IsOverGui = PointOverGui(MousePosition);
        }

        _hover.Set = _hoverActive;
    }

    private void UpdateOverGui()
    {
        var mouseOverGui = _hasMousePosition && PointOverGui(MousePosition);
        foreach (var f in _fingers)
        {
            // Virtual fingers are not on the screen; the pointer that drives them is.
            f.IsOverGui = f.Source == FingerSource.Simulated ? mouseOverGui : PointOverGui(f.ScreenPosition);
        }
    }

    private void MarkTaps()
    {
        var now = World.Clock.RealtimeSinceStartup;
        var scale = ScalingFactor;
        foreach (var f in _fingers)
        {
            if (!f.Up || f.Cancelled || f.Source == FingerSource.Simulated || f.Age > TapThreshold
                || f.SwipeScreenDelta.Length() * scale > TapMovementThreshold)
            {
                continue;
            }

            var inRow = now - _lastTapTime <= MultiTapInterval
                && (f.ScreenPosition - _lastTapPosition).Length() * scale <= TapMovementThreshold;
            _lastTapCount = inRow ? _lastTapCount + 1 : 1;
            _lastTapTime = now;
            _lastTapPosition = f.ScreenPosition;
            f.Tap = true;
            f.TapCount = _lastTapCount;
        }
    }

    private void Notify()
    {
        // Indexing by count: a handler may not add fingers, but the list must not be enumerated across user code.
        for (var i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            if (f.Down)
            {
                Raise(FingerDown, f);
            }

            if (f.Tap)
            {
                Raise(FingerTap, f);
            }

            if (f.Up)
            {
                Raise(FingerUp, f);
            }
        }
    }

    private static void Raise(Action<Finger>? handlers, Finger f)
    {
        // One handler at a time, so a failing one neither hides the finger from the rest nor escapes the frame.
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(f);
            }
            catch (Exception ex)
            {
                Core.World.LogFailure(ex);
            }
        }
    }

    private Finger? FindSet(FingerSource source, int index)
    {
        foreach (var f in _fingers)
        {
            if (f.Set && f.Source == source && f.Index == index)
            {
                return f;
            }
        }

        return null;
    }
}
