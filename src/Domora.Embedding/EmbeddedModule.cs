using System.Reflection;
using Domora.Engine.Core;
using Domora.Engine.HostApp;
using Domora.Engine.Hosting;
using Domora.Engine.Platform;

namespace Domora.Embedding;

/// <summary>
/// The module in the host app's process: one world, the host channel, the start-up in the platform's
/// order, host calls both ways, frames where the host runs them, and the quit steps.
/// </summary>
/// <remarks>
/// <para>Threads. The thread that runs the frames is the frame thread: <see cref="Boot"/>,
/// <see cref="RunFrame"/>, <see cref="RunFrames"/>, <see cref="RunWindow"/>, <see cref="DispatchNow"/>
/// and <see cref="Shutdown"/> belong to it (in a window run, the boot runs on a worker while the
/// window opens and owns the world until the first frame). <see cref="Send(Domora.Module.HostCalls.HostRequest)"/>,
/// <see cref="Send(string)"/> and <see cref="Answer"/> are safe from any thread: the call is queued and
/// handed to the bridge at the start of the next frame, in the order sent.</para>
/// <para>Calls the module makes reach <see cref="TextSent"/>, <see cref="CallSent"/> and every
/// <see cref="ReadCallsAsync"/> reader on the frame thread, one at a time, in the order made; a
/// handler that blocks blocks the frame.</para>
/// </remarks>
public sealed partial class EmbeddedModule : IDisposable
{
    /// <summary>The assemblies whose start-up methods run at boot: the module's.</summary>
    private static readonly Assembly[] StartupAssemblies = [typeof(initMain).Assembly];

    private readonly ModuleOptions _options;
    private bool _booted;
    private bool _shutDown;

    /// <summary>Creates a world for the module, sized and set to the options' platform, and makes it current.</summary>
    public EmbeddedModule(ModuleOptions? options = null)
        : this(new World(), options)
    {
    }

    /// <summary>Sets the module up in <paramref name="world"/> (a test's headless world, say) and makes it current.</summary>
    public EmbeddedModule(World world, ModuleOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _options = options ?? new ModuleOptions();
        _channel = new ModuleChannel(this);
        _deliverQueued = DeliverQueued;
        World = world;
        World.Application.Platform = _options.Platform;
        World.Screen.SetSize(_options.Width, _options.Height);
        World.Current = world;
    }

    /// <summary>The world the module lives in.</summary>
    public World World { get; }

    /// <summary>Whether <see cref="Boot"/> has run.</summary>
    public bool IsBooted => _booted;

    /// <summary>
    /// Starts the module: installs the host channel, gives the logic a fresh load context, runs the
    /// start-up methods before the scene, loads the start scene (with the relay link client), then the
    /// after-load methods. The bootstrap announces "init" during the load; subscribe to the outbound
    /// calls before. Frame thread; once.
    /// </summary>
    public void Boot()
    {
        if (_booted)
        {
            throw new InvalidOperationException("the module has booted already");
        }

        _booted = true;
        if (_options.DeviceId is { } deviceId)
        {
            DeviceIdentifier.Override(deviceId);
        }

        HostChannel.Install(_channel);
        LogicLoadContext.InstallFresh();
        var build = _options.BuildScene ?? ModuleScene.Build;
        World.BootInto(ModuleScene.Name, scene =>
        {
            build(scene);
            RemoteLinkPlacement.Add(_options.Relay);
        }, StartupAssemblies);
    }

    /// <summary>Loads the start scene again (after the module was unloaded), with the relay link client. Frame thread.</summary>
    public void LoadStartScene() => World.Scenes.Load(ModuleScene.Name);

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> on the calling thread, which becomes the frame thread.</summary>
    public void RunFrame(float deltaSeconds) => World.RunFrame(deltaSeconds);

    /// <summary>
    /// Runs frames without a window at <paramref name="framesPerSecond"/> on the calling thread until the
    /// application quits or <paramref name="count"/> frames ran; returns the frames run.
    /// </summary>
    /// <param name="count">Frames to run; null runs until the application quits.</param>
    /// <param name="framesPerSecond">The pace of the frames.</param>
    /// <param name="configure">Sets the loop up before it runs (a frame report, hooks of its own).</param>
    public int RunFrames(int? count = null, double framesPerSecond = 60, Action<PacedFrameLoop>? configure = null)
    {
        var loop = new PacedFrameLoop(World, framesPerSecond);
        configure?.Invoke(loop);
        return loop.Run(count);
    }

    /// <summary>
    /// Ends the run: the quit notifications, every object destroyed (their destroy steps run), and the
    /// host channel uninstalled. Frame thread; later calls do nothing.
    /// </summary>
    public void Shutdown()
    {
        if (_shutDown)
        {
            return;
        }

        _shutDown = true;
        if (_booted)
        {
            World.Shutdown();
        }

        ReleaseChannel();
    }

    /// <summary>Shuts the module down (<see cref="Shutdown"/>) and ends every <see cref="ReadCallsAsync"/> reader.</summary>
    public void Dispose()
    {
        Shutdown();
        CompleteReaders();
    }

    private void ReleaseChannel()
    {
        if (ReferenceEquals(HostChannel.Installed, _channel))
        {
            HostChannel.Install(null);
        }
    }
}
