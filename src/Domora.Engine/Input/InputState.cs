using System.Collections.Concurrent;
using System.Numerics;

namespace Domora.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One touch finger as seen in the current frame.</summary>
public struct TouchPoint
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 PreviousPosition;
    public Vector2 StartPosition;
    public TouchPhase Phase;
    public double StartTime;
}

/// <summary>
/// Raw per-frame input: events queued from any thread are applied at the start of a frame into held,
/// went-down and went-up state for mouse buttons and keys, the mouse position and wheel, touch fingers
/// and the trackpad pinch.
/// </summary>
public sealed class InputState
{
    private const int MouseButtons = 3;
    private readonly ConcurrentQueue<InputEvent> _queue = new();
    private readonly bool[] _buttonHeld = new bool[MouseButtons];
    private readonly bool[] _buttonDown = new bool[MouseButtons];
    private readonly bool[] _buttonUp = new bool[MouseButtons];
    private readonly HashSet<int> _keysHeld = new();
    private readonly HashSet<int> _keysDown = new();
    private readonly HashSet<int> _keysUp = new();
    private readonly List<TouchPoint> _touches = new();
    private double _now;

    public Vector2 MousePosition { get; private set; }

    /// <summary>Mouse position at the start of the previous frame's events.</summary>
    public Vector2 PreviousMousePosition { get; private set; }

    /// <summary>Whether any mouse event has been seen (a touch-only device reports none).</summary>
    public bool MousePresent { get; private set; }

    /// <summary>Wheel notches scrolled this frame.</summary>
    public Vector2 WheelNotches { get; private set; }

    /// <summary>Product of trackpad pinch factors this frame; 1 when there was none.</summary>
    public float TrackpadPinchScale { get; private set; } = 1f;

    /// <summary>Touch fingers this frame, in slot order. Ended fingers are listed for one frame.</summary>
    public IReadOnlyList<TouchPoint> Touches => _touches;

    /// <summary>Queues an event for the next frame. Safe from any thread.</summary>
    public void Enqueue(InputEvent e) => _queue.Enqueue(e);

    public bool GetMouseButton(int button) => button is >= 0 and < MouseButtons && _buttonHeld[button];

    public bool GetMouseButtonDown(int button) => button is >= 0 and < MouseButtons && _buttonDown[button];

    public bool GetMouseButtonUp(int button) => button is >= 0 and < MouseButtons && _buttonUp[button];

    public bool GetKey(int keyCode) => _keysHeld.Contains(keyCode);

    public bool GetKeyDown(int keyCode) => _keysDown.Contains(keyCode);

    public bool GetKeyUp(int keyCode) => _keysUp.Contains(keyCode);

    /// <summary>Whether any key went down this frame.</summary>
    public bool AnyKeyDown => _keysDown.Count > 0;

    /// <summary>Input events that the last <see cref="BeginFrame"/> applied.</summary>
    public int EventsThisFrame { get; private set; }

    /// <summary>Clears last frame's edges and applies the queued events.</summary>
    public void BeginFrame(double now = 0)
    {
        _now = now;
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
        _keysDown.Clear();
        _keysUp.Clear();
        WheelNotches = Vector2.Zero;
        TrackpadPinchScale = 1f;
        PreviousMousePosition = MousePosition;
        for (var i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _touches.RemoveAt(i);
                continue;
            }

            t.PreviousPosition = t.Position;
            t.Phase = TouchPhase.Stationary;
            _touches[i] = t;
        }

        EventsThisFrame = 0;
        while (_queue.TryDequeue(out var e))
        {
            Apply(e);
            EventsThisFrame++;
        }
    }

    private void Apply(InputEvent e)
    {
        switch (e)
        {
            case MouseMoveEvent m:
                MousePresent = true;
                MousePosition = m.Position;
                break;
            case MouseButtonEvent b when b.Button is >= 0 and < MouseButtons:
                MousePresent = true;
                MousePosition = b.Position;
                if (b.Down && !_buttonHeld[b.Button])
                {
                    _buttonHeld[b.Button] = true;
                    _buttonDown[b.Button] = true;
                }
                else if (!b.Down && _buttonHeld[b.Button])
                {
                    _buttonHeld[b.Button] = false;
                    _buttonUp[b.Button] = true;
                }

                break;
            case MouseWheelEvent w:
                WheelNotches += w.Notches;
                break;
            case KeyEvent k:
                if (k.Down && _keysHeld.Add(k.KeyCode))
                {
                    _keysDown.Add(k.KeyCode);
                }
                else if (!k.Down && _keysHeld.Remove(k.KeyCode))
                {
                    _keysUp.Add(k.KeyCode);
                }

                break;
            case FingerEvent f:
                ApplyFinger(f);
                break;
            case TrackpadPinchEvent p when float.IsFinite(p.ScaleFactor) && p.ScaleFactor > 0f:
                TrackpadPinchScale *= p.ScaleFactor;
                break;
            case FocusEvent { Focused: false }:
                ReleaseAll();
                break;
        }
    }

    private void ApplyFinger(FingerEvent f)
    {
        var index = IndexOfFinger(f.FingerId);
        if (f.Action == FingerAction.Down)
        {
            var point = new TouchPoint
            {
                FingerId = f.FingerId,
                Position = f.Position,
                PreviousPosition = f.Position,
                StartPosition = f.Position,
                Phase = TouchPhase.Began,
                StartTime = _now,
            };
            if (index >= 0)
            {
                _touches[index] = point;
            }
            else
            {
                _touches.Add(point);
                _touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
            }

            return;
        }

        if (index < 0)
        {
            return;
        }

        var t = _touches[index];
        t.Position = f.Position;
        t.Phase = f.Action switch
        {
            FingerAction.Up => TouchPhase.Ended,
            FingerAction.Cancel => TouchPhase.Canceled,
            _ when t.Phase == TouchPhase.Began => TouchPhase.Began,
            _ => TouchPhase.Moved,
        };
        _touches[index] = t;
    }

    private int IndexOfFinger(int fingerId)
    {
        for (var i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].FingerId == fingerId)
            {
                return i;
            }
        }

        return -1;
    }

    // Losing focus mid-press would otherwise leave buttons and keys stuck down.
    private void ReleaseAll()
    {
        for (var i = 0; i < MouseButtons; i++)
        {
            if (_buttonHeld[i])
            {
                _buttonHeld[i] = false;
                _buttonUp[i] = true;
            }
        }

        foreach (var k in _keysHeld)
        {
            _keysUp.Add(k);
        }

        _keysHeld.Clear();
    }
}
