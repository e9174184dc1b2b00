using Domora.Engine.Platform;

/// <summary>The content folder name of a platform, shared by the remote address and the bootstrap's asset labels.</summary>
internal static class PlatformFolder
{
    /// <summary>"Windows", "iOS" or "Android"; null for any other platform.</summary>
    public static string? For(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor => "Windows",
        RuntimePlatform.IPhonePlayer => "iOS",
        RuntimePlatform.Android => "Android",
        _ => null,
    };
}
