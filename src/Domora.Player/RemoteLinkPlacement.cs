using Domora.Engine.Core;

namespace Domora.Player;

/// <summary>Places the relay link client in the start scene, configured by the player's relay options.</summary>
public static class RemoteLinkPlacement
{
    /// <summary>
    /// Adds the client on its own object. With the relay switched off it wakes disabled, as the host's
    /// settings would leave it, so it never connects.
    /// </summary>
    public static UnityTCPClient Add(PlayerSettings settings)
    {
        var go = new GameObject(nameof(UnityTCPClient));
        go.SetActive(false);
        var client = go.AddComponent<UnityTCPClient>();
        client.serverIP = settings.RelayHost;
        client.serverPort = settings.RelayPort;
        client.Enabled = settings.RelayEnabled;
        go.SetActive(true);
        return client;
    }
}
