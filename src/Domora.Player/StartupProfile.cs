using System.Runtime;
using Domora.Engine.Platform;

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
        if (UserFolders.Cache() is not { } folder)
        {
            return;
        }

        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(name);
    }
}
