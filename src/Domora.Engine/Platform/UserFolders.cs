namespace Domora.Engine.Platform;

/// <summary>
/// The program's per-user folders, "domora" under the user's configuration and cache bases. A base
/// that is not an absolute path is ignored (a relative XDG variable is invalid, and the working
/// folder is nobody's home); the home folder's ".config" or ".cache" stands in for it. The folders
/// are created when missing, so a fresh home works from the first run.
/// </summary>
public static class UserFolders
{
    /// <summary>The program's folder name under each base.</summary>
    public const string ProgramFolderName = "domora";

    /// <summary>The configuration folder (keys, the device identifier), created if missing; null when there is none or it cannot be made.</summary>
    public static string? Config(EnvironmentVariables? environment = null) => Create(ConfigPath(environment ?? EnvironmentVariables.Process));

    /// <summary>The cache folder (start-up profiles, program binaries), created if missing; null when there is none or it cannot be made.</summary>
    public static string? Cache(EnvironmentVariables? environment = null) => Create(CachePath(environment ?? EnvironmentVariables.Process));

    /// <summary>Where the configuration folder is, without creating it.</summary>
    public static string? ConfigPath(EnvironmentVariables environment) => Under(environment.ConfigHome, environment.Home, ".config");

    /// <summary>Where the cache folder is, without creating it.</summary>
    public static string? CachePath(EnvironmentVariables environment) => Under(environment.CacheHome, environment.Home, ".cache");

    private static string? Under(string? baseFolder, string? home, string homeSubfolder)
    {
        if (IsAbsolute(baseFolder))
        {
            return Path.Combine(baseFolder!, ProgramFolderName);
        }

        return IsAbsolute(home) ? Path.Combine(home!, homeSubfolder, ProgramFolderName) : null;
    }

    private static bool IsAbsolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path);

    private static string? Create(string? folder)
    {
        if (folder is null)
        {
            return null;
        }

        try
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
