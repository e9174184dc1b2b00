using System.Numerics;

namespace Domora.Engine.Input;

/// <summary>
/// A raw input event, queued by the window (or a test) and applied at the start of the next frame.
/// Positions are screen pixels from the lower-left corner, y up.
/// </summary>
public abstract record InputEvent;

public sealed record MouseMoveEvent(Vector2 Position) : InputEvent;

/// <summary>A mouse button pressed or released; 0 left, 1 right, 2 middle.</summary>
public sealed record MouseButtonEvent(int Button, bool Down, Vector2 Position) : InputEvent;

/// <summary>Wheel notches this event scrolled; y positive away from the user.</summary>
public sealed record MouseWheelEvent(Vector2 Notches) : InputEvent;

/// <summary>A key pressed or released, by engine key code (see <see cref="KeyCodes"/>).</summary>
public sealed record KeyEvent(int KeyCode, bool Down) : InputEvent;

public enum FingerAction
{
    Down,
    Move,
    Up,
    Cancel,
}

/// <summary>A touch finger in a fixed slot.</summary>
public sealed record FingerEvent(int FingerId, FingerAction Action, Vector2 Position) : InputEvent;

/// <summary>A trackpad pinch: the factor the pinch scaled by since its previous event.</summary>
public sealed record TrackpadPinchEvent(float ScaleFactor) : InputEvent;

/// <summary>Window focus gained or lost.</summary>
public sealed record FocusEvent(bool Focused) : InputEvent;
