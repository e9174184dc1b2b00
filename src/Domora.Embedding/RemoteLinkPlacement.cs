using Domora.Engine.Core;

namespace Domora.Embedding;

/// <summary>Places the relay link client in the start scene.</summary>
public static class RemoteLinkPlacement
{
    /// <summary>
    /// Adds the client on its own object. With the link switched off it wakes disabled, as the host's
    /// settings would leave it, so it never connects.
    /// </summary>
    public static UnityTCPClient Add(RelayLinkOptions relay)
    {
        ArgumentNullException.ThrowIfNull(relay);
        var go = new GameObject(nameof(UnityTCPClient));
        go.SetActive(false);
        var client = go.AddComponent<UnityTCPClient>();
        client.serverIP = relay.Host;
        client.serverPort = relay.Port;
        client.Enabled = relay.Enabled;
        go.SetActive(true);
        return client;
    }
}
