using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Logging;
using Domora.Engine.Obfuscation;
using Domora.Engine.Platform;
using Domora.Engine.Rendering;
using Domora.Engine.Touch;
using NativeMethod;
using Zanto.Cameras;
using Zanto.Designer;
using Zanto.Events;
using Zanto.Picking;
using Zanto.Scene;

/// <summary>
/// The house logic's scene component: builds the house the host sent (again whenever a call replaces
/// it), fits the camera to it, and turns taps into host calls: a room opens the room, a device its
/// card, and a long press on a device gives haptic feedback.
/// </summary>
public sealed class SceneLoaderManager : Behaviour
{
    /// <summary>Seconds a still finger must stay down on a device to count as a long press.</summary>
    public const float LongPressSeconds = 0.6f;

    private string? _greeting;
    private Finger? _longPressed;
    private (int Width, int Height) _fittedScreen;
    private bool _wasTopDown = true;

    /// <summary>The logic object whose house is shown; the live one unless a test gives its own.</summary>
    public BridgeAction Logic = BridgeAction.Instance;

    /// <summary>The shown house, or null before one arrived.</summary>
    public HouseScene? Scene { get; private set; }

    /// <summary>The room or device the last tap selected.</summary>
    public PickResult Selection { get; private set; }

    protected override void Start()
    {
        _greeting = OpenGreeting();
        Log.Info("[SceneLoaderManager] " + string.Join(" ", new[] { _greeting, Logic.HouseName }.Where(l => !string.IsNullOrEmpty(l))));
        Logic.HouseChanged += Rebuild;
        TouchPackage.FingerTap += OnTap;
        Rebuild();
    }

    protected override void Update()
    {
        // A turned or resized screen gets start poses that fit its new shape.
        if (Scene is not null && (Screen.Width, Screen.Height) != _fittedScreen)
        {
            Fit(Scene);
        }

        if (CameraModeSwitcher.Instance is { } rig && Alive(rig))
        {
            if (rig.orthoMode && !_wasTopDown)
            {
                EnteredTopDown(rig);
            }

            _wasTopDown = rig.orthoMode;
        }

        foreach (var finger in TouchPackage.Fingers)
        {
            if (finger.Set && !finger.Up && finger.Age >= LongPressSeconds && !ReferenceEquals(finger, _longPressed) && IsStill(finger))
            {
                _longPressed = finger;
                if (PickAt(finger) is { Device: { } device })
                {
                    Log.Info("[SceneLoaderManager] long press on " + device.Data.Id);
                    NativeMethods.TriggerHapticFeedback("LongPress");
                }
            }
            else if (finger.Up && ReferenceEquals(finger, _longPressed))
            {
                _longPressed = null;
            }
        }
    }

    /// <summary>Leaves nothing behind in the shell: no subscription, no render request, so an unloaded logic can be collected.</summary>
    protected override void OnDestroy()
    {
        Logic.HouseChanged -= Rebuild;
        TouchPackage.FingerTap -= OnTap;
        Scene?.Destroy();
        if (ReferenceEquals(Logic.Scene, Scene))
        {
            Logic.Scene = null;
        }

        Scene = null;
    }

    /// <summary>Selects what lies under a screen point and tells the host, as a tap there does.</summary>
    public PickResult Tap(Vector2 screenPoint)
    {
        if (Scene is null || Camera.Main is not { } camera || TouchPackage.PointOverGui(screenPoint))
        {
            return default;
        }

        // A device's picture lies over whatever is under it, so it is asked first.
        if (IconAt(screenPoint) is { } icon)
        {
            var picked = new PickResult(icon.Device, null, 0f);
            Select(picked);
            NativeMethods.OpenCard(icon.Ids);
            return picked;
        }

        var result = HousePicker.Pick(Scene, camera.ScreenPointToRay(screenPoint));
        Select(result);
        if (result.Device is { } device)
        {
            NativeMethods.OpenCard([device.Data.Id]);
        }
        else if (result.Room is { } room)
        {
            NativeMethods.OpenRoom(room.Data.Id, Scene.DevicesOf(room.Data.Id));
        }

        return result;
    }

    /// <summary>
    /// The plan shows one floor: leaving the whole house's stacked floors for the top-down view shows the
    /// lowest floor and flies to the plan's start view.
    /// </summary>
    private void EnteredTopDown(CameraModeSwitcher rig)
    {
        if (Scene is not { ShownFloorId: null, FloorOrder.Count: > 1 } scene)
        {
            return;
        }

        scene.ShowFloor(scene.FloorOrder[0].Data.Id);
        CameraEvents.OnRequestGroundHeightChange?.Invoke(scene.GroundHeight, true, 0.5f);
        HouseCameraFit.FitPerspective(scene, rig);
        rig.ResetCamera();
    }

    private void OnTap(Finger finger)
    {
        // A finger that began over the interface belongs to it; a long press is not also a tap.
        if (finger.StartedOverGui || ReferenceEquals(finger, _longPressed) || !IsActiveAndEnabled)
        {
            return;
        }

        Tap(finger.ScreenPosition);
    }

    private PickResult PickAt(Finger finger) =>
        Scene is null || Camera.Main is not { } camera || finger.StartedOverGui
            ? default
            : IconAt(finger.ScreenPosition) is { } icon
                ? new PickResult(icon.Device, null, 0f)
                : HousePicker.Pick(Scene, camera.ScreenPointToRay(finger.ScreenPosition));

    private (DeviceView Device, string[] Ids)? IconAt(Vector2 screenPoint) => Scene?.Root.GetComponent<IconLayer>()?.IconAt(screenPoint);

    private static bool IsStill(Finger finger) =>
        Vector2.Distance(finger.ScreenPosition, finger.StartScreenPosition) <= TouchPackage.TapMovementThreshold;

    private void Select(PickResult result)
    {
        Selection = result;
        Scene?.Select(result.Room?.Data.Id, result.Device?.Data.Id);
    }

    private void Rebuild()
    {
        Scene?.Destroy();
        Scene = null;
        Selection = default;
        if (Logic.House is not { } house)
        {
            Logic.Scene = null;
            return;
        }

        Scene = HouseSceneBuilder.Build(house, EditorConfig.Instance, Transform);
        Logic.Scene = Scene;
        Fit(Scene);
        Log.Info($"[SceneLoaderManager] built {house.Name}: {house.Floors.Count} floors, {house.Rooms.Count} rooms, {house.Walls.Count} walls, {house.Devices.Count} devices");
    }

    private void Fit(HouseScene scene)
    {
        _fittedScreen = (Screen.Width, Screen.Height);
        HouseCameraFit.Apply(scene, CameraModeSwitcher.Instance);
    }

    // A missing or wrong dynamic key must show, but must not stop the scene.
    private static string? OpenGreeting()
    {
        try
        {
            return ObfuscationRuntime.DecryptDynamic(ProtectedValues.Greeting);
        }
        catch (Exception ex)
        {
            Log.Error("[SceneLoaderManager] Cannot open the protected greeting: " + ex.Message);
            return null;
        }
    }
}
