namespace Domora.Engine.Platform;

/// <summary>
/// The process environment as the engine, the player and the content build see it. Every environment
/// variable any of them reads is read here, once; the rest take the values from this record.
/// </summary>
public sealed record EnvironmentVariables
{
    /// <summary>The variable that turns on the window's "first frame: N ms" report when it is "1".</summary>
    public const string ReportFirstFrameName = "DOMORA_REPORT_FIRST_FRAME";

    /// <summary>The variable that turns on the window's once-a-second frame report when it is "1".</summary>
    public const string ReportFramesName = "DOMORA_REPORT_FRAMES";

    /// <summary>The variable that names the content build's key folder.</summary>
    public const string ContentKeysFolderName = "DOMORA_CONTENT_KEYS_DIR";

    /// <summary>The user's home folder, or null when the process has none.</summary>
    public string? Home { get; init; }

    /// <summary>
    /// The base of per-user configuration: XDG_CONFIG_HOME on Unix, the roaming application data
    /// folder on Windows; null when unset (the home folder's ".config" stands in).
    /// </summary>
    public string? ConfigHome { get; init; }

    /// <summary>
    /// The base of per-user caches: XDG_CACHE_HOME on Unix, the local application data folder on
    /// Windows; null when unset (the home folder's ".cache" stands in).
    /// </summary>
    public string? CacheHome { get; init; }

    /// <summary>The content build's key folder when the environment names one.</summary>
    public string? ContentKeysFolder { get; init; }

    /// <summary>Whether a window run reports its first frame on standard error.</summary>
    public bool ReportFirstFrame { get; init; }

    /// <summary>Whether a window run reports its frames once a second on standard error.</summary>
    public bool ReportFrames { get; init; }

    /// <summary>This process's environment, read on first use.</summary>
    public static EnvironmentVariables Process => LazyProcess.Value;

    private static readonly Lazy<EnvironmentVariables> LazyProcess = new(Read);

    private static EnvironmentVariables Read()
    {
        // DoNotVerify: without it the lookups answer "" for a folder that does not exist yet, as on a
        // fresh machine whose home has no .config.
        var windows = OperatingSystem.IsWindows();
        return new EnvironmentVariables
        {
            Home = NullIfEmpty(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify)),
            ConfigHome = windows
                ? NullIfEmpty(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify))
                : NullIfEmpty(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME")),
            CacheHome = windows
                ? NullIfEmpty(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify))
                : NullIfEmpty(Environment.GetEnvironmentVariable("XDG_CACHE_HOME")),
            ContentKeysFolder = NullIfEmpty(Environment.GetEnvironmentVariable(ContentKeysFolderName)),
            ReportFirstFrame = Environment.GetEnvironmentVariable(ReportFirstFrameName) == "1",
            ReportFrames = Environment.GetEnvironmentVariable(ReportFramesName) == "1",
        };
    }

    private static string? NullIfEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;
}
