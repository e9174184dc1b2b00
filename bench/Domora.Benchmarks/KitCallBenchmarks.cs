using BenchmarkDotNet.Attributes;
using Domora.Embedding;
using Domora.Module.HostCalls;
using NativeMethod;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Domora.Benchmarks;

/// <summary>
/// One host call through the embedding kit (queued from the host, handed to the bridge by the frame's
/// pump) against the bridge's own dispatch of the same call request; and the typed request, which
/// also writes the request's JSON.
/// </summary>
[MemoryDiagnoser]
[MinColumn, MedianColumn, MaxColumn]
public class KitCallBenchmarks
{
    private const string Parameter = "{\"id\":\"light-01\",\"state\":{\"on\":true,\"brightness\":80}}";

    private readonly string _request = JsonConvert.SerializeObject(new CallRequest { callId = "c-1", methodName = "UpdateDeviceState", parameter = Parameter });
    private readonly UpdateDeviceStateRequest _typed = new("light-01", JObject.Parse("{\"on\":true,\"brightness\":80}"));
    private BridgeBenchmarkWorld? _world;
    private EmbeddedModule? _module;

    [GlobalSetup]
    public void Setup()
    {
        _world = new BridgeBenchmarkWorld();
        _module = new EmbeddedModule(_world.Host.World);
        _ = UnityBridge.Instance;
        UnityMethodRegistry.RefreshBridgeActionAccess();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _module?.Dispose();
        _world?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BridgeDispatch() => UnityMethodRegistry.Invoke(_request);

    [Benchmark]
    public void BridgeEntry() => UnityBridge.Instance.CallUnityMethod(_request);

    /// <summary>The typed request's JSON, written by the host itself, through the bridge's dispatch: the typed call's baseline.</summary>
    [Benchmark]
    public void BridgeDispatchOfTypedRequest() => UnityMethodRegistry.Invoke(_typed.ToJson());

    [Benchmark]
    public void KitSendText()
    {
        _module!.Send(_request);
        _module.World.Context.Pump();
    }

    [Benchmark]
    public void KitSendTyped()
    {
        _module!.Send(_typed);
        _module.World.Context.Pump();
    }
}

/// <summary>
/// A steady frame of the booted module: booted and run by the kit (its host channel and outbound
/// handlers in place), and booted by hand in the same order on a world without the kit.
/// </summary>
[MemoryDiagnoser]
[MinColumn, MedianColumn, MaxColumn]
public class KitSteadyFrameBenchmarks
{
    private BridgeBenchmarkWorld? _world;
    private EmbeddedModule? _module;

    [GlobalSetup(Target = nameof(WithoutKit))]
    public void SetupWithoutKit()
    {
        _world = new BridgeBenchmarkWorld();
        _world.Host.World.BootInto(ModuleScene.Name, scene =>
        {
            ModuleScene.Build(scene);
            RemoteLinkPlacement.Add(RelayLinkOptions.Off);
        }, [typeof(initMain).Assembly]);
        _world.Host.Step(120);
    }

    [GlobalSetup(Target = nameof(ThroughKit))]
    public void SetupThroughKit()
    {
        _world = new BridgeBenchmarkWorld();
        _module = new EmbeddedModule(_world.Host.World);
        _module.CallSent += _ => { };
        _module.Boot();
        _world.Host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _module?.Dispose();
        _world?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void WithoutKit() => _world!.Host.World.RunFrame(1f / 60f);

    [Benchmark]
    public void ThroughKit() => _module!.RunFrame(1f / 60f);
}
