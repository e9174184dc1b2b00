using BenchmarkDotNet.Attributes;
using NativeMethod;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Domora.Benchmarks;

/// <summary>
/// One host call through the registry to the logic, against the work no dispatch can skip: reading
/// the call record, parsing its parameter into an object and writing it indented for the receive line.
/// </summary>
[MemoryDiagnoser]
public class BridgeDispatchBenchmarks
{
    private const string Parameter = "{\"did\":\"light-01\",\"room\":\"客厅\",\"state\":{\"on\":true,\"brightness\":80,\"colorTemp\":4000},\"online\":true}";

    private readonly string _request = JsonConvert.SerializeObject(new CallRequest { callId = "c-1", methodName = "UpdateDeviceState", parameter = Parameter });
    private BridgeBenchmarkWorld? _world;

    [GlobalSetup]
    public void Setup()
    {
        _world = new BridgeBenchmarkWorld();
        _ = UnityBridge.Instance;
        UnityMethodRegistry.RefreshBridgeActionAccess();
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    [Benchmark(Baseline = true)]
    public string ParseRecordAndIndentParameter()
    {
        var request = JsonConvert.DeserializeObject<CallRequest>(_request)!;
        return JObject.Parse(request.parameter!).ToString(Formatting.Indented);
    }

    [Benchmark]
    public void DispatchThroughRegistry() => UnityMethodRegistry.Invoke(_request);
}
