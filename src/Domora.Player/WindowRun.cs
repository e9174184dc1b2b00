using Domora.Engine.Logging;

namespace Domora.Player;

/// <summary>Runs the player in its desktop window.</summary>
internal static class WindowRun
{
    public static int Run(PlayerRun run, PlayerSettings settings)
    {
        Log.Error("the desktop window is not available in this build; run with --headless");
        return 1;
    }
}
