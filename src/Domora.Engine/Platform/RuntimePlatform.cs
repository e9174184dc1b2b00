namespace Domora.Engine.Platform;

/// <summary>The platform the engine presents itself as; a setting of the engine, not a detection.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    LinuxEditor,
    WindowsPlayer,
    WindowsEditor,
    OSXPlayer,
    OSXEditor,
    IPhonePlayer,
    Android,
}

public static class RuntimePlatformNames
{
    /// <summary>Parses a platform name such as "Android" or "LinuxPlayer", ignoring letter case.</summary>
    public static bool TryParse(string name, out RuntimePlatform platform) =>
        Enum.TryParse(name, ignoreCase: true, out platform) && Enum.IsDefined(platform);

    public static bool IsMobile(RuntimePlatform platform) => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
}
