using System.Globalization;
using BenchmarkDotNet.Attributes;
using NativeMethod;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Domora.Benchmarks;

/// <summary>
/// One outbound call (ShowLoading) with its mirror form, against the work no catalogue can skip:
/// writing the argument object and the envelope with a fresh identifier, and parsing the envelope
/// back into the mirror form.
/// </summary>
[MemoryDiagnoser]
public class BridgeOutboundBenchmarks
{
    private const string Text = "正在加载程序";
    private const int Progress = 30;

    private BridgeBenchmarkWorld? _world;

    [GlobalSetup]
    public void Setup() => _world = new BridgeBenchmarkWorld();

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    [Benchmark(Baseline = true)]
    public JObject WriteEnvelopeAndMirror()
    {
        var arguments = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(arguments))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("text");
            writer.WriteValue(Text);
            writer.WritePropertyName("progress");
            writer.WriteValue(Progress);
            writer.WriteEndObject();
        }

        var envelope = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(envelope))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("callId");
            writer.WriteValue(Guid.NewGuid().ToString());
            writer.WritePropertyName("methodName");
            writer.WriteValue("ShowLoading");
            writer.WritePropertyName("parameter");
            writer.WriteValue(arguments.ToString());
            writer.WriteEndObject();
        }

        var mirror = JObject.Parse(envelope.ToString());
        mirror["parameter"] = JObject.Parse((string)mirror["parameter"]!);
        return mirror;
    }

    [Benchmark]
    public void ShowLoading() => NativeMethods.ShowLoading(Text, Progress);
}
