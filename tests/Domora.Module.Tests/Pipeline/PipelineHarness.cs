using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Domora.Engine.Assets;
using Domora.Engine.Core;
using Domora.Engine.HotUpdate;
using Domora.Engine.Hosting;
using Domora.Engine.Logging;
using Domora.Engine.Obfuscation;
using Domora.Engine.Platform;
using Domora.Module.Tests.Assets;
using Domora.Module.Tests.Bridge;
using Newtonsoft.Json.Linq;

namespace Domora.Module.Tests.Pipeline;

/// <summary>
/// A started bootstrap with an asset system of the test's choosing and the host calls recorded. Logic
/// assemblies load into a collectible context that is unloaded afterwards, so no test leaves a "Zanto"
/// loaded in the process for the next one.
/// </summary>
public sealed class PipelineHarness : IDisposable
{
    /// <summary>The InitData parameter the tests send.</summary>
    public const string InitDataParameter = """{"settings":{"showDebug":true},"house":{"id":"test-house","name":"测试之家","floors":[]}}""";

    private readonly ModuleHarness _module;
    private readonly IDisposable _progressSink;
    private AssemblyLoadContext? _logicContext = new("pipeline-test-logic", isCollectible: true);

    public PipelineHarness(RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        _module = new ModuleHarness(platform);
        _progressSink = Domora.Engine.Logging.Log.AddSink(new ProgressAtLine(this));
        HotUpdateRuntime.LoadContext = _logicContext!;
        Addressables.Install(Assets);
        Bootstrap = _module.StartBootstrap();
        _module.HostCalls.Calls.Clear();
        Log.Clear();
    }

    public initMain Bootstrap { get; }

    public MemoryAssetSystem Assets { get; } = new();

    public HeadlessFrameRunner Host => _module.Host;

    public MemoryLogSink Log => _module.Log;

    /// <summary>The overlay's progress at the moment each line was logged.</summary>
    public List<(string Line, float Progress)> ProgressAtLines { get; } = new();

    /// <summary>The progress when <paramref name="line"/> was logged (its first occurrence).</summary>
    public float ProgressAt(string line) => ProgressAtLines.First(p => p.Line == line).Progress;

    /// <summary>Every (method, parameter) the module sent to the host, in order.</summary>
    public IEnumerable<(string Method, JObject? Parameter)> HostCalls =>
        _module.HostCalls.Calls.Select(c => JObject.Parse(c.Argument))
            .Select(e => ((string)e["methodName"]!, e["parameter"]?.Type == JTokenType.String ? JObject.Parse((string)e["parameter"]!) : null));

    public IEnumerable<(string Text, int Progress)> ShowLoadingCalls =>
        HostCalls.Where(c => c.Method == "ShowLoading").Select(c => ((string)c.Parameter!["text"]!, (int)c.Parameter["progress"]!));

    public IEnumerable<string> ErrorOccuredCalls => HostCalls.Where(c => c.Method == "ErrorOccured").Select(c => (string)c.Parameter!["msg"]!);

    /// <summary>The bootstrap's lines and every warning and error, without the relay link's complaints (no relay runs here).</summary>
    public IEnumerable<string> PipelineLines => Log.Entries
        .Where(e => e.Level != LogLevel.Info || e.Message.StartsWith("[initMain]", StringComparison.Ordinal))
        .Where(e => !e.Message.StartsWith("TCP Send Error", StringComparison.Ordinal))
        .Select(e => e.Message);

    /// <summary>Warnings and errors, without the relay link's.</summary>
    public IEnumerable<string> Problems => Log.Entries
        .Where(e => e.Level != LogLevel.Info && !e.Message.StartsWith("TCP Send Error", StringComparison.Ordinal))
        .Select(e => e.Message);

    /// <summary>Errors, without the relay link's.</summary>
    public IEnumerable<string> Errors => Problems.Where(l => Log.Contains(LogLevel.Error, l));

    /// <summary>Fonts, the metadata images, the logic assembly and the dynamic key as the build packed them.</summary>
    public PipelineHarness WithPackedLogic(byte[]? dynamicKey = null)
    {
        WithFonts();
        foreach (var image in RealContent.Labelled("MetaDLL_"))
        {
            Assets.AddBytes(image.Name, RealContent.Bytes(image.Key), "MetaDLL_");
        }

        Assets.AddBytes("Zanto.dll", RealContent.Bytes("Zanto.dll"), "DLL_");
        Assets.AddBytes("defaultDynamicSecretKey", dynamicKey ?? RealContent.Bytes("defaultDynamicSecretKey"));
        return this;
    }

    /// <summary>Reads the content from a folder, with its checks, instead of from memory.</summary>
    public PipelineHarness WithFolderContent(ContentSettings settings)
    {
        Addressables.Install(new FolderAssetSystem(settings));
        return this;
    }

    /// <summary>The three fonts the preload asks for, so it logs no warnings.</summary>
    public PipelineHarness WithFonts()
    {
        Assets.Add("ZantoSans_Demibold", AssetHarness.Font("ZantoSans_Demibold"))
            .Add("ZantoSans_Medium", AssetHarness.Font("ZantoSans_Medium"))
            .Add("3D-ICON", AssetHarness.Sprite("3D-ICON"));
        return this;
    }

    /// <summary>A valid dynamic key (not the packed one).</summary>
    public PipelineHarness WithDynamicKey()
    {
        Assets.AddBytes("defaultDynamicSecretKey", new byte[Decryptor.KeySize]);
        return this;
    }

    /// <summary>
    /// Delivers the host's InitData, which caches it and starts the pipeline. It is delivered under the
    /// main-thread context, as host calls arrive inside frames; under the test runner's context the
    /// run's awaits would resume on the thread pool.
    /// </summary>
    public void SendInitData(string parameter = InitDataParameter)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Host.World.Context);
        try
        {
            _module.Send("InitData", parameter);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// Steps until the run has ended (its guard cleared, or its last status text set) and returns the
    /// frames run. Frames are a millisecond apart, since folder-backed loads read on worker threads.
    /// </summary>
    public int RunPipeline()
    {
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (initMain.isUpdateInProgress && Bootstrap.currentStatusMessage != "所有资源加载完成!")
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the pipeline did not finish");
            Host.Step();
            frames++;
            if (Addressables.System is FolderAssetSystem)
            {
                Thread.Sleep(1);
            }
        }

        return frames;
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time (the host's clock moves with its frames).</summary>
    public void RunFor(double seconds) => Host.Step((int)Math.Ceiling(seconds / Host.FixedDelta));

    /// <summary>
    /// Whether the pipeline's "SceneLoaderManager" object holds the logic's component. Answered without
    /// handing the component out: a reference left on a test's stack would keep the logic loaded.
    /// </summary>
    public bool HasSceneLoaderManager
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        get => GameObject.Find("SceneLoaderManager")?.Components.Any(c => c.GetType().Name == "SceneLoaderManager") == true;
    }

    public void Dispose()
    {
        // A run still going would carry on into the teardown and make a new font manager.
        RunPipeline();
        foreach (var name in new[] { "SceneLoaderManager", "FontManager" })
        {
            while (GameObject.Find(name) is { } leftover)
            {
                EngineObject.DestroyImmediate(leftover);
            }
        }

        // The frame loop keeps last frame's list of behaviours until the next frame.
        Host.Step();

        _progressSink.Dispose();
        _module.Dispose();
        Addressables.Install(null);
        ObfuscationRuntime.Reset();
        HotUpdateRuntime.Reset();
        UnloadLogic();
    }

    private sealed class ProgressAtLine(PipelineHarness harness) : ILogSink
    {
        public void Write(in LogEntry entry) => harness.ProgressAtLines.Add((entry.Message, harness.Bootstrap?.loadingProgress ?? 0f));
    }

    // The next test must not find this test's logic among the loaded assemblies.
    private void UnloadLogic()
    {
        var context = StartUnloading();
        for (var i = 0; i < 50 && context.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(context.IsAlive, "the logic loaded by this test could not be unloaded");
    }

    // Kept apart so that no stack slot of the waiting loop still refers to the context.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference StartUnloading()
    {
        var context = new WeakReference(_logicContext);
        _logicContext!.Unload();
        _logicContext = null;
        return context;
    }
}
