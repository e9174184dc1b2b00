using Newtonsoft.Json;

namespace NativeMethod;

/// <summary>
/// Readies the JSON the bridge carries calls with before the first call needs it. The first record
/// read or written builds the serializer's contracts and member accessors, and the first parse and
/// indented print ready the reader and writer: tens of milliseconds together, which a host can spend
/// on a worker thread (while its window opens, say) instead of in its first calls. Safe from any
/// thread; what it builds is the serializer's own shared cache.
/// </summary>
public static class BridgeJsonWarmUp
{
    public static void Run()
    {
        var request = new CallRequest { callId = "warm-up", methodName = "LifeCycleChanged", parameter = "{\"status\":\"init\"}" };
        var text = BridgeJson.WriteRecord(request);
        _ = BridgeJson.ReadRecord<CallRequest>(text);
        _ = BridgeJson.ParseObject(text).ToString(Formatting.Indented);
        _ = BridgeJson.WriteRecord(new CallResult());
    }
}
