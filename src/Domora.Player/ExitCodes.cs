using Domora.Engine.Desktop.Hosting;

namespace Domora.Player;

/// <summary>The player's exit codes; the README's player section lists them.</summary>
internal static class ExitCodes
{
    /// <summary>The run ended as asked (its frames ran, the input ended, the window closed, a signal).</summary>
    public const int Success = 0;

    /// <summary>Start-up or the run failed: missing or refused content, an unreadable host script, a failure of the boot.</summary>
    public const int RunFailed = DesktopHost.ExitRunFailed;

    /// <summary>The command line is wrong (the window's "cannot open" shares the code: neither run begins).</summary>
    public const int BadCommandLine = DesktopHost.ExitWindowFailed;

    /// <summary>The host has gone: the stdio host's standard output is closed (the usual I/O-error code).</summary>
    public const int HostGone = 74;
}
