using Newtonsoft.Json.Linq;

namespace Domora.Module.Tests.Bridge;

/// <summary>A relay client that keeps the mirror forms it is handed instead of sending them.</summary>
public sealed class RecordingRemoteLink : RemoteLinkClient
{
    public List<JObject> Sent { get; } = new();

    public string? FailWith { get; set; }

    public static void Forget() => Instance = null;

    public override void SendMessage(object data)
    {
        if (FailWith is not null)
        {
            throw new IOException(FailWith);
        }

        Sent.Add((JObject)data);
    }

    protected override void Awake() => Instance = this;
}
