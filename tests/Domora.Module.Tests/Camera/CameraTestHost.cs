using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Platform;
using Domora.Engine.Rendering;
using Domora.Testing;
using Zanto.Cameras;
using Zanto.Events;

namespace Domora.Module.Tests.Camera;

/// <summary>
/// A headless world for camera tests, with the camera rig's process-wide hooks and single instances
/// cleared before and after, and helpers that build camera objects; input goes in through the rig.
/// </summary>
internal sealed class CameraTestHost : InputRig
{
    public CameraTestHost(float fixedDelta = 1f / 60f, int width = 1600, int height = 900, RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
        : base(fixedDelta, platform)
    {
        ResetProcessState();
        Host.World.Screen.SetSize(width, height);
    }

    /// <summary>
    /// The list is built from the log on each read, so a list taken earlier does not grow with
    /// later messages.
    /// </summary>
    public IReadOnlyList<string> Warnings => Host.Log!.Entries.Where(e => e.Level == Engine.Logging.LogLevel.Warning).Select(e => e.Message).ToList();

    public IReadOnlyList<string> Errors => Host.Log!.Entries.Where(e => e.Level == Engine.Logging.LogLevel.Error).Select(e => e.Message).ToList();

    /// <summary>A main camera at <paramref name="position"/> turned by Euler angles (pitch, yaw, roll).</summary>
    public static GameObject CameraObject(Vector3 position, Vector3 euler, float orthographicSize = 5f)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = go.AddComponent<Engine.Rendering.Camera>();
        cam.OrthographicSize = orthographicSize;
        cam.FieldOfView = 55f;
        go.Transform.Position = position;
        go.Transform.Rotation = Rotations.Euler(euler);
        return go;
    }

    /// <summary>A standalone perspective camera (with an input sampler unless told otherwise) started by one frame.</summary>
    public CameraPerspective StandalonePerspective(Vector3 position, Vector3 euler, Action<CameraPerspective>? configure = null, bool withInputs = true)
    {
        var go = CameraObject(position, euler);
        if (withInputs)
        {
            go.AddComponent<CameraInputs>();
        }

        var persp = go.AddComponent<CameraPerspective>();
        // Runs after the component is added but before its first frame, so the settings are in
        // place when that frame runs.
        configure?.Invoke(persp);
        Host.Step();
        return persp;
    }

    /// <summary>A standalone top-down camera 10 above the origin (with an input sampler unless told otherwise), started by one frame.</summary>
    public CameraTopDownOrtho StandaloneTopDown(Action<CameraTopDownOrtho>? configure = null, float orthographicSize = 5f, bool withInputs = true)
    {
        var go = CameraObject(new Vector3(0f, 10f, 0f), new Vector3(90f, 0f, 0f), orthographicSize);
        if (withInputs)
        {
            go.AddComponent<CameraInputs>();
        }

        // Set before the top-down component is added, so that component meets an orthographic
        // camera from the beginning.
        go.GetComponent<Engine.Rendering.Camera>()!.Orthographic = true;
        var ortho = go.AddComponent<CameraTopDownOrtho>();
        // Repeats the pitch of 90 given to the object above, so the start rotation agrees with the
        // pose it already has.
        ortho.initialRotation = new Vector2(90f, 0f);
        configure?.Invoke(ortho);
        Host.Step();
        return ortho;
    }

    /// <summary>Both modes and a switcher on one camera object; the top-down view is the default unless told otherwise.</summary>
    public (CameraModeSwitcher Switcher, CameraTopDownOrtho Ortho, CameraPerspective Persp) Rig(bool orthoDefault = true, bool withInputs = false, bool step = true)
    {
        // The object starts in the perspective pose even when the top-down view is the default
        // mode.
        var go = CameraObject(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));
        var ortho = go.AddComponent<CameraTopDownOrtho>();
        ortho.initialRotation = new Vector2(90f, 0f);
        ortho.defaultMode = orthoDefault;
        var persp = go.AddComponent<CameraPerspective>();
        // Always the opposite of the top-down flag, so exactly one of the two modes is the
        // default.
        persp.defaultMode = !orthoDefault;
        var switcher = go.AddComponent<CameraModeSwitcher>();
        if (withInputs)
        {
            go.AddComponent<CameraInputs>();
        }

        // With step set to false the caller can still change the components before their first
        // frame, and then has to step the host itself.
        if (step)
        {
            Host.Step();
        }

        return (switcher, ortho, persp);
    }

    protected override void OnDisposed() => ResetProcessState();

    /// <summary>Clears every process-wide value the camera rig keeps; each type resets its own.</summary>
    public static void ResetProcessState()
    {
        CameraEvents.ResetStatics();
        CameraModeSwitcher.ResetStatics();
        CameraInputs.ResetStatics();
        Layers.ResetNames();
    }
}

/// <summary>Counts the camera's reports.</summary>
internal sealed class CameraReports
{
    /// <summary>
    /// Only events raised from here on are recorded. Creating it after the camera has started keeps
    /// the start-up frame out of the counts.
    /// </summary>
    public CameraReports()
    {
        CameraEvents.OnFocusStart += () => FocusStarts.Add(Time());
        CameraEvents.OnFocusComplete += go => FocusCompletes.Add((Time(), go));
        CameraEvents.OnBeforeSwitchPerspective += ortho => Before.Add((Time(), ortho));
        CameraEvents.OnAfterSwitchPerspective += ortho => After.Add((Time(), ortho));
    }

    /// <summary>Frame numbers of each <c>OnFocusStart</c>.</summary>
    public List<int> FocusStarts { get; } = new();

    /// <summary>
    /// The object is null when the focus was on a point and not on a game object.
    /// </summary>
    public List<(int Frame, GameObject? Object)> FocusCompletes { get; } = new();

    public List<(int Frame, bool Ortho)> Before { get; } = new();

    public List<(int Frame, bool Ortho)> After { get; } = new();

    /// <summary>
    /// Read while the event is being raised, so a report made inside a call carries the current
    /// frame and one made during the next step carries that number plus one.
    /// </summary>
    private static int Time() => World.Current.Clock.FrameCount;
}
