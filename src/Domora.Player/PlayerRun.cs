using System.Reflection;
using Domora.Engine.Core;
using Domora.Engine.HostApp;
using Domora.Engine.Hosting;
using Domora.Engine.Logging;
using Domora.Engine.Platform;
using Domora.Player.Hosts;
using Domora.Player.Input;

namespace Domora.Player;

/// <summary>
/// Boots the module in a world with a simulated host and runs its frames. The standard streams are
/// opened only by the host that talks over them (opening standard input readies the terminal).
/// </summary>
public sealed class PlayerRun(PlayerSettings settings, Func<Stream> stdin, Func<Stream> stdout)
{
    /// <summary>Assemblies whose start-up methods the engine runs: the module's.</summary>
    private static readonly Assembly[] StartupAssemblies = [typeof(initMain).Assembly];

    private IReadOnlyList<ScriptedCall>? _script;

    /// <summary>Creates the world, installs the host, boots the start scene and runs headless.</summary>
    public int RunHeadless()
    {
        var world = CreateWorld();
        using var host = CreateHost(world);
        using var signals = new QuitSignals(world);
        Boot(world, host, StartScene.BuildHeadless);
        var loop = new PacedFrameLoop(world) { Report = settings.ReportFrames ? new FrameReport(Log.Info) : null };
        var stats = settings.FrameStats ? FrameStats.Watch(loop) : null;
        loop.Run(settings.Frames);
        world.Shutdown();
        stats?.Report(host as StdioHostSession);
        HostChannel.Install(null);
        return world.Application.ExitCode;
    }

    public World CreateWorld()
    {
        var world = new World();
        world.Application.Platform = settings.Platform;
        world.Screen.SetSize(settings.Width, settings.Height);
        World.Current = world;
        StartScene.FeatureDemos = settings.FeatureDemos;
        return world;
    }

    /// <summary>
    /// Reads the host script the settings name, if any, so that a missing or malformed one is reported
    /// before anything else can fail (a window that cannot open); <see cref="CreateHost"/> plays it.
    /// </summary>
    public void LoadHostScript()
    {
        if (settings.Host == HostKind.Script)
        {
            _script ??= ScriptedHostSession.Load(settings.HostScript!);
        }
    }

    public HostSession CreateHost(World world)
    {
        LoadHostScript();
        HostSession host = settings.Host switch
        {
            HostKind.Stdio => new StdioHostSession(world, stdin(), stdout(), new StdioHostOptions(
                QuitAtEndOfInput: settings.Frames is null,
                settings.MaxLineBytes,
                TimeSpan.FromMilliseconds(settings.HostCallBudgetMs))),
            HostKind.Script => new ScriptedHostSession(world, _script!),
            _ => new DemoHostSession(world),
        };
        host.Recorder = settings.Record is { } path ? new HostTrafficRecorder(path) : null;
        return host;
    }

    /// <summary>Loads the start scene with the developer keys: F5 restarts the module, F3 shows the statistics, F6 connects the relay link afresh.</summary>
    internal static void LoadStartScene(World world)
    {
        world.Scenes.Load(StartScene.Name);
        new GameObject(nameof(RestartKey)).AddComponent<RestartKey>().StartAgain = LoadStartScene;
        new GameObject(nameof(RelayLinkKey)).AddComponent<RelayLinkKey>();
        new GameObject(nameof(StatisticsPanel)).AddComponent<StatisticsPanel>();
    }

    /// <summary>The input script the settings name, read; empty without one.</summary>
    public IReadOnlyList<TimedInput> LoadInput() => settings.InputScript is { } path ? InputScript.Load(path) : [];

    /// <summary>
    /// Installs the host channel, runs the start-up methods, loads the start scene (by default the
    /// drawn one) with the relay link and starts playing <paramref name="input"/>.
    /// </summary>
    public void Boot(World world, HostSession host, Action<Scene>? buildScene = null, IReadOnlyList<TimedInput>? input = null)
    {
        if (settings.DeviceId is { } deviceId)
        {
            DeviceIdentifier.Override(deviceId);
        }

        HostChannel.Install(host.Recorder is { } recorder ? recorder.Wrap(host) : host);
        ModuleRestart.InstallFreshContext();
        World.RunStartupMethods(StartupAssemblies, RuntimeLoadPhase.BeforeSceneLoad);
        world.Scenes.Register(StartScene.Name, scene =>
        {
            (buildScene ?? StartScene.Build)(scene);
            RemoteLinkPlacement.Add(settings);
        });
        LoadStartScene(world);
        World.RunStartupMethods(StartupAssemblies, RuntimeLoadPhase.AfterSceneLoad);
        InputPlayback.Start(input ?? []);

        host.Start();
    }
}
