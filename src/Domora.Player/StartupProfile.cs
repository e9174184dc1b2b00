using System.Runtime;

namespace Domora.Player;

/// <summary>
/// Records which methods a run compiles on its way to the first frame, and on later runs compiles
/// them on background threads before the main thread needs them (the runtime's multi-core JIT). The
/// profile lives in the user's cache folder; without a writable one the run simply goes without.
/// </summary>
internal static class StartupProfile
{
    public static void Start(string name)
    {
        // A relative XDG_CACHE_HOME is invalid and ignored; without a home folder there is no cache
        // (the working folder is nobody's cache).
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var cache = Path.IsPathRooted(xdg) ? xdg : Path.IsPathRooted(home) ? Path.Combine(home, ".cache") : null;
        if (cache is null)
        {
            return;
        }

        var folder = Path.Combine(cache, "domora");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }

        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(name);
    }
}
