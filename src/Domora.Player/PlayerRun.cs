using Domora.Embedding;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Logging;
using Domora.Player.Hosts;
using Domora.Player.Input;

namespace Domora.Player;

/// <summary>
/// Boots the module through the embedding kit in a world with a simulated host and runs its frames. The standard streams are
/// opened only by the host that talks over them (opening standard input readies the terminal).
/// </summary>
public sealed class PlayerRun(PlayerSettings settings, Func<Stream> stdin, Func<Stream> stdout)
{
    private IReadOnlyList<ScriptedCall>? _script;

    /// <summary>Creates the world, installs the host, boots the start scene and runs headless.</summary>
    public int RunHeadless()
    {
        var world = CreateWorld();
        using var host = CreateHost(world);
        using var signals = new QuitSignals(world);
        var module = Boot(world, host, StartScene.BuildHeadless);
        FrameStats? stats = null;
        module.RunFrames(settings.Frames, configure: loop =>
        {
            loop.Report = settings.ReportFrames ? new FrameReport(Log.Info) : null;
            stats = settings.FrameStats ? FrameStats.Watch(loop) : null;
        });
        module.Shutdown();
        stats?.Report(host as StdioHostSession);
        return world.Application.ExitCode;
    }

    public World CreateWorld()
    {
        var world = new World();
        World.Current = world;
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

    /// <summary>The module in <paramref name="world"/>, set up by the player's options, with the start scene <paramref name="buildScene"/> builds.</summary>
    public EmbeddedModule CreateModule(World world, Action<Scene>? buildScene = null)
    {
        StartScene.FeatureDemos = settings.FeatureDemos;
        return new EmbeddedModule(world, new ModuleOptions
        {
            Platform = settings.Platform,
            Width = settings.Width,
            Height = settings.Height,
            Relay = new RelayLinkOptions(settings.RelayEnabled, settings.RelayHost, settings.RelayPort),
            DeviceId = settings.DeviceId,
            BuildScene = buildScene ?? StartScene.Build,
        });
    }

    /// <summary>The input script the settings name, read; empty without one.</summary>
    public IReadOnlyList<TimedInput> LoadInput() => settings.InputScript is { } path ? InputScript.Load(path) : [];

    /// <summary>
    /// Boots the module in <paramref name="world"/> with <paramref name="host"/> as its host, loads the start
    /// scene (by default the drawn one) with the developer keys and starts playing <paramref name="input"/>.
    /// </summary>
    public EmbeddedModule Boot(World world, HostSession host, Action<Scene>? buildScene = null, IReadOnlyList<TimedInput>? input = null)
    {
        var module = CreateModule(world, buildScene);
        host.Attach(module);
        module.Boot();
        Started(module, host, input);
        return module;
    }

    /// <summary>What follows the module's boot: the developer keys, the input script, the host's deliveries.</summary>
    public static void Started(EmbeddedModule module, HostSession host, IReadOnlyList<TimedInput>? input)
    {
        AddDeveloperKeys(module);
        InputPlayback.Start(input ?? []);
        host.Start();
    }

    /// <summary>F5 restarts the module, F3 shows the statistics, F6 connects the relay link afresh.</summary>
    private static void AddDeveloperKeys(EmbeddedModule module)
    {
        new GameObject(nameof(RestartKey)).AddComponent<RestartKey>().StartAgain = _ =>
        {
            module.LoadStartScene();
            AddDeveloperKeys(module);
        };
        new GameObject(nameof(RelayLinkKey)).AddComponent<RelayLinkKey>();
        new GameObject(nameof(StatisticsPanel)).AddComponent<StatisticsPanel>();
    }
}
