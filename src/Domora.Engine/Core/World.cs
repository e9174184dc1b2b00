using Domora.Engine.Gui;
using Domora.Engine.Input;
using Domora.Engine.Platform;
using Domora.Engine.Threading;
using Domora.Engine.Timing;

namespace Domora.Engine.Core;

/// <summary>
/// One running engine: its scenes, behaviours, clocks, input, screen, application state, overlay and
/// main-thread scheduler. Exactly one world is current per process; a host creates it and drives
/// its frames with <see cref="RunFrame"/>.
/// </summary>
public sealed partial class World
{
    private static World? _current;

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

    /// <summary>Queues work for the main thread; it runs at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action) => Context.Post(_ => action(), null);
}
