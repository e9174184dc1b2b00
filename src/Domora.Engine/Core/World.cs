using System.Reflection;
using Domora.Engine.Gui;
using Domora.Engine.Input;
using Domora.Engine.Logging;
using Domora.Engine.Platform;
using Domora.Engine.Threading;
using Domora.Engine.Timing;

namespace Domora.Engine.Core;

/// <summary>
/// One running engine: its scenes, behaviours, clocks, input, screen, application state, overlay and
/// main-thread scheduler. Exactly one world is current per process; a host creates it and drives
/// its frames with <see cref="RunFrame"/>.
/// </summary>
public sealed class World
{
    private static World? _current;

    private readonly List<Behaviour> _behaviours = new();
    private readonly List<EngineObject> _pendingDestroy = new();
    private Behaviour[] _frameBehaviours = Array.Empty<Behaviour>();
    private bool _behavioursChanged;
    private long _sequence;

    public World(IRealTimeSource? realTime = null)
    {
        Scenes = new SceneManager(this);
        Clock = new FrameClock(realTime ?? new StopwatchTimeSource());
        Scheduler = new FrameScheduler(Clock);
        Context = new MainThreadSynchronizationContext();
        Touch = new Touch.TouchSession(this);
        Tweens = new Tweening.TweenRunner(this);
    }

    /// <summary>The world the engine's static services refer to.</summary>
    public static World Current
    {
        get => _current ?? throw new InvalidOperationException("no engine world is running");
        set => _current = value;
    }

    public static bool HasCurrent => _current is not null;

    public SceneManager Scenes { get; }

    public FrameClock Clock { get; }

    public FrameScheduler Scheduler { get; }

    public MainThreadSynchronizationContext Context { get; }

    public InputState Input { get; } = new();

    /// <summary>The touch package's fingers and settings for this world (see <see cref="Touch.TouchPackage"/>).</summary>
    internal Touch.TouchSession Touch { get; }

    /// <summary>This world's running tweens (see <see cref="Tweening.Tweens"/>).</summary>
    internal Tweening.TweenRunner Tweens { get; }

    public ScreenState Screen { get; } = new();

    public ApplicationState Application { get; } = new();

    public OverlayFrame Overlay { get; } = new();

    /// <summary>Enabled cameras, in the order they were enabled; the pipeline renders them by depth.</summary>
    public List<Rendering.Camera> Cameras { get; } = new();

    /// <summary>Enabled mesh renderers on active objects, in the order they were enabled; the pipeline culls them.</summary>
    public List<Rendering.MeshRenderer> Renderers { get; } = new();

    /// <summary>Enabled lights, in the order they were enabled.</summary>
    public List<Rendering.Light> Lights { get; } = new();

    /// <summary>Called once per frame after the late step to render the cameras; the overlay follows.</summary>
    public Action? RenderCameras { get; set; }

    /// <summary>
    /// Called once per frame with the posted work, after the start step: a host session hands its
    /// queued calls to the bridge here, within its time budget.
    /// </summary>
    public Action? HostCalls { get; set; }

    /// <summary>Called once per frame with the overlay commands that the overlay pass recorded.</summary>
    public Action<OverlayFrame>? PresentOverlay { get; set; }

    /// <summary>Whether the per-frame callbacks run; false while the application is paused by the host.</summary>
    public bool IsInFrame { get; private set; }

    /// <summary>Runs the static start-up methods of <paramref name="assemblies"/> for one phase.</summary>
    public static void RunStartupMethods(IEnumerable<Assembly> assemblies, RuntimeLoadPhase phase)
    {
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    var attribute = method.GetCustomAttribute<RuntimeInitializeAttribute>();
                    if (attribute is null || attribute.Phase != phase || method.GetParameters().Length != 0)
                    {
                        continue;
                    }

                    Guard(() => method.Invoke(null, null));
                }
            }
        }
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> game time.</summary>
    public void RunFrame(float deltaSeconds)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        IsInFrame = true;
        try
        {
            Clock.Advance(deltaSeconds);
            Input.BeginFrame(Clock.RealtimeSinceStartup);
            UpdateInputServices();
            var frame = SnapshotBehaviours();
            foreach (var b in frame)
            {
                if (!b.Started && b.IsActiveAndEnabled)
                {
                    b.Started = true;
                    Call(b, Callback.Start);
                }
            }

            // Posted work (host messages) runs after the start step, so objects that the start
            // sequence creates exist when the first messages arrive.
            Context.Pump();
            DeliverHostCalls();
            frame = SnapshotBehaviours();

            foreach (var b in frame)
            {
                if (b.Started && b.IsActiveAndEnabled)
                {
                    Call(b, Callback.Update);
                }
            }

            Scheduler.RunDue();
            Context.Pump();
            foreach (var b in frame)
            {
                if (b.Started && b.IsActiveAndEnabled)
                {
                    Call(b, Callback.LateUpdate);
                }
            }

            if (RenderCameras is { } render)
            {
                try
                {
                    render();
                }
                catch (Exception ex)
                {
                    LogFailure(ex);
                }
            }

            Overlay.Begin(Screen.Width, Screen.Height);
            foreach (var b in frame)
            {
                if (b.Started && b.IsActiveAndEnabled)
                {
                    Call(b, Callback.OnGUI);
                }
            }

            Overlay.End();
            if (PresentOverlay is { } present)
            {
                try
                {
                    present(Overlay);
                }
                catch (Exception ex)
                {
                    LogFailure(ex);
                }
            }

            FlushDestroyed();
        }
        finally
        {
            IsInFrame = false;
            SynchronizationContext.SetSynchronizationContext(previous);

            // One write of the frame's log lines instead of one per line.
            Log.Flush();
        }
    }

    private void DeliverHostCalls()
    {
        if (HostCalls is not { } deliver)
        {
            return;
        }

        try
        {
            deliver();
        }
        catch (Exception ex)
        {
            LogFailure(ex);
        }
    }

    // Touch and tweens follow the frame's input and game time before any behaviour starts or updates.
    private void UpdateInputServices()
    {
        try
        {
            Touch.Update();
            Tweens.Advance();
        }
        catch (Exception ex)
        {
            LogFailure(ex);
        }
    }

    /// <summary>Delivers the pause notification to every live behaviour.</summary>
    public void NotifyPause(bool paused)
    {
        Application.IsPaused = paused;
        foreach (var b in SnapshotBehaviours())
        {
            if (b.IsActiveAndEnabled)
            {
                Guard(() => b.OnApplicationPause(paused));
            }
        }
    }

    /// <summary>Delivers the focus notification to every live behaviour.</summary>
    public void NotifyFocus(bool focused)
    {
        Application.IsFocused = focused;
        foreach (var b in SnapshotBehaviours())
        {
            if (b.IsActiveAndEnabled)
            {
                Guard(() => b.OnApplicationFocus(focused));
            }
        }
    }

    /// <summary>Runs the quit notifications: every behaviour's OnApplicationQuit, then the quitting event.</summary>
    public void NotifyQuit()
    {
        foreach (var b in SnapshotBehaviours())
        {
            if (b.IsActiveAndEnabled)
            {
                Call(b, Callback.OnApplicationQuit);
            }
        }

        Application.RaiseQuitting();
    }

    /// <summary>Raises the module-unloading notification.</summary>
    public void NotifyUnload() => Application.RaiseUnloading();

    /// <summary>Queues work for the main thread; it runs at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action) => Context.Post(_ => action(), null);

    /// <summary>
    /// Delivers <paramref name="value"/> to the operation <paramref name="methodName"/> of the active
    /// object named <paramref name="objectName"/>; a missing object or receiver is logged.
    /// </summary>
    public void SendMessage(string objectName, string methodName, string value)
    {
        var target = Scenes.FindByName(objectName);
        if (target is null)
        {
            Log.Warning($"SendMessage: no active object named \"{objectName}\" for {methodName}");
            return;
        }

        Guard(() =>
        {
            if (!target.SendMessage(methodName, value))
            {
                Log.Warning($"SendMessage {methodName} has no receiver on \"{objectName}\"");
            }
        });
    }

    internal T? FindObjectOfType<T>(bool includeInactive)
        where T : class
    {
        foreach (var go in Scenes.AllObjects())
        {
            if (!includeInactive && !go.ActiveInHierarchy)
            {
                continue;
            }

            var c = go.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    internal IReadOnlyList<T> FindObjectsOfType<T>(bool includeInactive)
        where T : class
    {
        var list = new List<T>();
        foreach (var go in Scenes.AllObjects())
        {
            if (includeInactive || go.ActiveInHierarchy)
            {
                list.AddRange(go.GetComponents<T>());
            }
        }

        return list;
    }

    internal void Register(Behaviour behaviour)
    {
        behaviour.ExecutionOrder = behaviour.GetType().GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0;
        behaviour.Sequence = ++_sequence;
        _behaviours.Add(behaviour);
        _behavioursChanged = true;
        if (behaviour.GameObject.ActiveInHierarchy)
        {
            Wake(behaviour);
            if (behaviour.IsAlive && behaviour.Enabled && behaviour.GameObject.ActiveInHierarchy)
            {
                CallEnable(behaviour);
            }
        }
    }

    internal void RefreshEnabled(Behaviour behaviour)
    {
        if (!behaviour.IsAlive || !behaviour.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (behaviour.Enabled)
        {
            CallEnable(behaviour);
        }
        else
        {
            CallDisable(behaviour);
        }
    }

    internal void RefreshActivation(GameObject go)
    {
        var active = go.ActiveInHierarchy;
        foreach (var c in go.Components.ToArray())
        {
            if (c is not Behaviour b || !b.IsAlive)
            {
                continue;
            }

            if (active)
            {
                Wake(b);
                if (b.IsAlive && b.Enabled && go.ActiveInHierarchy)
                {
                    CallEnable(b);
                }
            }
            else
            {
                CallDisable(b);
            }
        }

        foreach (var child in go.Transform.Children.ToArray())
        {
            if (child.GameObject.ActiveSelf)
            {
                RefreshActivation(child.GameObject);
            }
        }
    }

    internal void QueueDestroy(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive || _pendingDestroy.Contains(obj))
        {
            return;
        }

        _pendingDestroy.Add(obj);
    }

    internal void DestroyNow(EngineObject? obj)
    {
        switch (obj)
        {
            case null:
                return;
            case { IsAlive: false }:
                return;
            case GameObject go:
                DestroyObject(go, detach: true);
                break;
            case Transform t:
                throw new InvalidOperationException($"the transform of {t.GameObject.Name} cannot be destroyed on its own; destroy the object");
            case Behaviour b:
                DestroyBehaviour(b);
                break;
            case Component c:
                c.IsAlive = false;
                break;
            default:
                // Assets such as materials, meshes and textures only need to read as destroyed.
                obj.IsAlive = false;
                break;
        }
    }

    private void FlushDestroyed()
    {
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var obj in batch)
            {
                DestroyNow(obj);
            }
        }
    }

    private void DestroyObject(GameObject go, bool detach)
    {
        foreach (var child in go.Transform.Children.ToArray())
        {
            DestroyObject(child.GameObject, detach: false);
        }

        foreach (var c in go.Components.ToArray())
        {
            if (c is Behaviour b)
            {
                DestroyBehaviour(b);
            }

            c.IsAlive = false;
        }

        go.IsAlive = false;
        if (detach)
        {
            if (go.Transform.Parent is null)
            {
                Scenes.RemoveRoot(go);
            }
            else
            {
                go.Transform.DetachFromParentForDestroy();
            }
        }
    }

    private void DestroyBehaviour(Behaviour b)
    {
        if (!b.IsAlive)
        {
            return;
        }

        CallDisable(b);
        if (b.Awoken)
        {
            Call(b, Callback.OnDestroy);
        }

        b.IsAlive = false;
        _behaviours.Remove(b);
        _behavioursChanged = true;
    }

    private static void Wake(Behaviour b)
    {
        if (b.Awoken)
        {
            return;
        }

        b.Awoken = true;
        Call(b, Callback.Awake);
    }

    private static void CallEnable(Behaviour b)
    {
        if (b.EnabledCalled)
        {
            return;
        }

        b.EnabledCalled = true;
        Call(b, Callback.OnEnable);
    }

    private static void CallDisable(Behaviour b)
    {
        if (!b.EnabledCalled)
        {
            return;
        }

        b.EnabledCalled = false;
        Call(b, Callback.OnDisable);
    }

    private Behaviour[] SnapshotBehaviours()
    {
        if (_behavioursChanged)
        {
            _behaviours.Sort(static (a, b) => a.ExecutionOrder != b.ExecutionOrder
                ? a.ExecutionOrder.CompareTo(b.ExecutionOrder)
                : a.Sequence.CompareTo(b.Sequence));
            _frameBehaviours = _behaviours.ToArray();
            _behavioursChanged = false;
        }

        return _frameBehaviours;
    }

    /// <summary>Runs an engine callback; a failure is logged as an error and does not stop the frame.</summary>
    public static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            LogFailure(ex);
        }
    }

    /// <summary>Logs a failure that an engine entry point caught, unwrapping reflection's wrapper.</summary>
    public static void LogFailure(Exception ex)
    {
        var inner = ex is TargetInvocationException { InnerException: { } i } ? i : ex;
        Log.Error(inner.ToString());
    }

    private enum Callback
    {
        Awake,
        OnEnable,
        Start,
        Update,
        LateUpdate,
        OnGUI,
        OnDisable,
        OnDestroy,
        OnApplicationQuit,
    }

    // A switch instead of delegates keeps the per-frame loop free of allocations.
    private static void Call(Behaviour b, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: b.Awake(); break;
                case Callback.OnEnable: b.OnEnable(); break;
                case Callback.Start: b.Start(); break;
                case Callback.Update: b.Update(); break;
                case Callback.LateUpdate: b.LateUpdate(); break;
                case Callback.OnGUI: b.OnGUI(); break;
                case Callback.OnDisable: b.OnDisable(); break;
                case Callback.OnDestroy: b.OnDestroy(); break;
                case Callback.OnApplicationQuit: b.OnApplicationQuit(); break;
            }
        }
        catch (Exception ex)
        {
            LogFailure(ex);
        }
    }
}
