using Domora.Engine.Core;

namespace Zanto.Events;

/// <summary>
/// The process-wide camera hooks. The house logic raises the requests; the cameras raise the focus
/// and mode reports. Each hook is a public multicast delegate so any side can add, remove and raise;
/// raise with <c>?.Invoke</c>, which does nothing while no handler is added.
/// </summary>
public static class CameraEvents
{
    /// <summary>The requests that travel on <see cref="OnRequestButtonAction"/>.</summary>
    public enum Action
    {
        /// <summary>Toggle between the orthographic and the perspective mode.</summary>
        SwitchPerspective = 0,

        /// <summary>Ignore user input while the request's flag is true.</summary>
        DisableCameraMoves = 1,

        /// <summary>Handled by nobody.</summary>
        Help = 2,

        /// <summary>Stop every focus and fly back to the reset pose.</summary>
        ResetCameraPositionRotation = 3,

        /// <summary>Switch to the perspective mode if the orthographic mode is on.</summary>
        ForcePerspectiveMode = 4,
    }

    /// <summary><paramref name="orthoMode"/>: the mode being entered (before) or now in force (after); true is orthographic.</summary>
    public delegate void OnSwitchPerspectiveHandler(bool orthoMode);

    /// <summary><paramref name="active"/> is read only for <see cref="Action.DisableCameraMoves"/>.</summary>
    public delegate void OnCameraBoolEvent(Action action, bool active);

    /// <summary>A null <paramref name="obj"/> stops the object focus.</summary>
    public delegate void OnRequestObjectFocusHandler(GameObject? obj, bool allowYOffsetFromGround);

    /// <summary><paramref name="newHeight"/> is the ground plane's new world y.</summary>
    public delegate void OnRequestGroundHeightChangeHandler(float newHeight, bool animate, float duration);

    public delegate void OnCameraEventHandler();

    /// <summary><paramref name="obj"/> is the focused object, null for a focus on a point.</summary>
    public delegate void OnCameraGameObjectEvent(GameObject? obj);

    /// <summary>Raised by the camera: a mode switch has begun (also once at start with the initial mode).</summary>
    public static OnSwitchPerspectiveHandler? OnBeforeSwitchPerspective;

    /// <summary>Raised by the camera: a mode switch has finished blending (also once at start).</summary>
    public static OnSwitchPerspectiveHandler? OnAfterSwitchPerspective;

    /// <summary>Raised by the house logic: one of the <see cref="Action"/> requests.</summary>
    public static OnCameraBoolEvent? OnRequestButtonAction;

    /// <summary>Raised by the house logic: fly to frame an object (null: stop the object focus).</summary>
    public static OnRequestObjectFocusHandler? OnRequestObjectFocus;

    /// <summary>Raised by the house logic: set the height of the ground plane.</summary>
    public static OnRequestGroundHeightChangeHandler? OnRequestGroundHeightChange;

    /// <summary>Raised by the camera: a focus movement has started.</summary>
    public static OnCameraEventHandler? OnFocusStart;

    /// <summary>Raised by the camera: a focus movement has arrived.</summary>
    public static OnCameraGameObjectEvent? OnFocusComplete;

    /// <summary>Raised by the house logic: abandon any running focus movement where it stands.</summary>
    public static OnCameraEventHandler? OnRequestStopFocus;

    /// <summary>Drops every handler, as at process start; tests start many rigs in one process.</summary>
    internal static void ResetStatics()
    {
        OnBeforeSwitchPerspective = null;
        OnAfterSwitchPerspective = null;
        OnRequestButtonAction = null;
        OnRequestObjectFocus = null;
        OnRequestGroundHeightChange = null;
        OnFocusStart = null;
        OnFocusComplete = null;
        OnRequestStopFocus = null;
    }
}
