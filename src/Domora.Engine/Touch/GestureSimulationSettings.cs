using Domora.Engine.Input;
using Domora.Engine.Platform;

namespace Domora.Engine.Touch;

/// <summary>
/// Desktop stand-ins for two-finger gestures. While the left mouse button drags with a pinch-twist key
/// held, a virtual second finger mirrors the mouse through the point where the mode began, so moving
/// away from or toward that point pinches and circling it twists. With a two-finger-drag key held, a
/// virtual finger moves with the mouse, so the drag acts as a two-finger pan. A trackpad pinch becomes a
/// pair of virtual fingers about the mouse. Virtual fingers never tap.
/// </summary>
public sealed class GestureSimulationSettings
{
    /// <summary>True or false forces the simulation on or off; null (the default) runs it on non-mobile platforms only.</summary>
    public bool? Enabled { get; set; }

    /// <summary>Keys that turn a left-button drag into a pinch and twist about its press point.</summary>
    public int[] PinchTwistKeys { get; set; } = { KeyCodes.LeftControl, KeyCodes.RightControl, KeyCodes.LeftAlt };

    /// <summary>Keys that turn a left-button drag into a two-finger drag; the pinch-twist keys win when both are held.</summary>
    public int[] TwoFingerDragKeys { get; set; } = { KeyCodes.LeftShift, KeyCodes.RightShift };

    /// <summary>Pixels from the mouse to each virtual finger when a trackpad pinch begins.</summary>
    public float TrackpadPinchRadius { get; set; } = 100f;

    /// <summary>Real seconds without a trackpad pinch event after which its virtual fingers lift.</summary>
    public float TrackpadPinchTimeout { get; set; } = 0.25f;

    internal bool IsActiveOn(RuntimePlatform platform) => Enabled ?? !RuntimePlatformNames.IsMobile(platform);
}
