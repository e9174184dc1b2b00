/// <summary>Where the remote content lives unless the host's settings say otherwise.</summary>
public static class ContentServerSettings
{
    /// <summary>Host name of the content server; the player may override it before the bridge is created.</summary>
    public static string HostName { get; set; } = "content.domora.example";

    /// <summary>The default base address of the remote content.</summary>
    public static string DefaultRemoteURL => "https://" + HostName + "/casanexoLTS";
}
