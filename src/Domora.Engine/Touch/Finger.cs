using System.Numerics;

namespace Domora.Engine.Touch;

/// <summary>Where a finger comes from.</summary>
public enum FingerSource
{
    /// <summary>A finger on a touch screen.</summary>
    Touch,

    /// <summary>The mouse while a button is held or has just been released.</summary>
    Mouse,

    /// <summary>The mouse with no button held; it takes part in no gesture and no filter.</summary>
    Hover,

    /// <summary>A virtual finger of the desktop gesture simulation (modifier drags, trackpad pinch).</summary>
    Simulated,
}

/// <summary>
/// One finger as the touch package sees it in the current frame. Positions are screen pixels from the
/// lower-left, y up, and always finite. A finger that lifted this frame is still listed, with
/// <see cref="Up"/> set, and is gone the next frame. Instances are reused: do not keep one past the frame.
/// </summary>
public sealed class Finger
{
    /// <summary>Index of the mouse finger.</summary>
    public const int MouseIndex = -1;

    /// <summary>Index of the hover finger.</summary>
    public const int HoverIndex = -2;

    /// <summary>The touch slot for touch fingers; <see cref="MouseIndex"/>, <see cref="HoverIndex"/> or a negative simulation index otherwise.</summary>
    public int Index { get; internal set; }

    public FingerSource Source { get; internal set; }

    /// <summary>The mouse button (0 left, 1 right, 2 middle) that makes the mouse finger, else -1.</summary>
    public int Button { get; internal set; } = -1;

    public bool IsMouse => Source == FingerSource.Mouse;

    public bool IsHover => Source == FingerSource.Hover;

    public bool IsSimulated => Source == FingerSource.Simulated;

    /// <summary>Whether the finger touches the screen now (false in the frame it lifted).</summary>
    public bool Set { get; internal set; }

    /// <summary>The finger went down this frame.</summary>
    public bool Down { get; internal set; }

    /// <summary>The finger lifted this frame.</summary>
    public bool Up { get; internal set; }

    /// <summary>The finger lifted this frame as a tap (short and nearly still).</summary>
    public bool Tap { get; internal set; }

    /// <summary>Taps in a row at about the same place, this one included; 0 until the finger taps.</summary>
    public int TapCount { get; internal set; }

    /// <summary>Real seconds since the finger went down.</summary>
    public float Age { get; internal set; }

    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Position in the previous frame (the start position in the first frame).</summary>
    public Vector2 LastScreenPosition { get; internal set; }

    public Vector2 StartScreenPosition { get; internal set; }

    /// <summary>The finger went down over the user interface.</summary>
    public bool StartedOverGui { get; internal set; }

    /// <summary>The finger is over the user interface this frame.</summary>
    public bool IsOverGui { get; internal set; }

    /// <summary>Pixels moved since the previous frame.</summary>
    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;

    /// <summary><see cref="ScreenDelta"/> scaled to the reference density (<see cref="TouchPackage.ScalingFactor"/>).</summary>
    public Vector2 ScaledDelta => ScreenDelta * TouchPackage.ScalingFactor;

    /// <summary>Pixels moved since the finger went down.</summary>
    public Vector2 SwipeScreenDelta => ScreenPosition - StartScreenPosition;

    /// <summary>Lifted by a cancel (touch cancelled, mouse no longer used): never a tap.</summary>
    internal bool Cancelled { get; set; }

    /// <summary>Bookkeeping of the frame update: the raw input still reports this finger.</summary>
    internal bool Seen { get; set; }

    public override string ToString() => $"{Source} {Index} at {ScreenPosition}";
}
