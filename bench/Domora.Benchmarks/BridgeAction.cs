using Newtonsoft.Json.Linq;

/// <summary>The smallest logic entry type the registry forwards to: it only counts device updates.</summary>
public sealed class BridgeAction
{
    public static BridgeAction Instance { get; } = new();

    public int DeviceUpdates { get; private set; }

    public void UpdateDeviceState(JObject data) => DeviceUpdates += data.Count;
}
