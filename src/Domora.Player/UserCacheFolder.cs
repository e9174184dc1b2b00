namespace Domora.Player;

/// <summary>
/// The player's folder in the user's cache: $XDG_CACHE_HOME/domora, or ~/.cache/domora. A relative
/// XDG_CACHE_HOME is invalid and ignored; without a home folder there is none (the working folder is
/// nobody's cache). Only the path is worked out here; whoever writes there makes the folder.
/// </summary>
internal static class UserCacheFolder
{
    public static string? Path { get; } = Resolve();

    private static string? Resolve()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var cache = System.IO.Path.IsPathRooted(xdg) ? xdg : System.IO.Path.IsPathRooted(home) ? System.IO.Path.Combine(home, ".cache") : null;
        return cache is null ? null : System.IO.Path.Combine(cache, "domora");
    }
}
