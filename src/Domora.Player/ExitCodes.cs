using Domora.Engine.Desktop.Hosting;

namespace Domora.Player;

/// <summary>The player's exit codes; the README's player section lists them.</summary>
internal static class ExitCodes
{
    /// <summary>The run ended as asked (its frames ran, the input ended, the window closed, a signal).</summary>
    public const int Success = 0;

    /// <summary>Start-up or the run failed: missing or refused content, an unreadable host script, a failure of the boot.</summary>
    public const int RunFailed = 1;

    /// <summary>The command line is wrong (the window's "cannot open" shares the code: neither run begins).</summary>
    public const int BadCommandLine = 2;

    /// <summary>The window or its OpenGL context cannot be created.</summary>
    public const int WindowFailed = BadCommandLine;

    /// <summary>A shader asset cannot be read, compiled or linked.</summary>
    public const int ShaderFailed = 3;

    /// <summary>The screenshot cannot be written.</summary>
    public const int ScreenshotFailed = 4;

    /// <summary>The host has gone: the stdio host's standard output is closed (the usual I/O-error code).</summary>
    public const int HostGone = 74;

    /// <summary>The code the process ends with after a window run.</summary>
    public static int For(WindowRunResult result) => result.Outcome switch
    {
        WindowRunOutcome.Ended => result.ApplicationExitCode,
        WindowRunOutcome.WindowFailed => WindowFailed,
        WindowRunOutcome.ShaderFailed => ShaderFailed,
        WindowRunOutcome.ScreenshotFailed => ScreenshotFailed,
        WindowRunOutcome.RunFailed => RunFailed,
        _ => throw new ArgumentOutOfRangeException(nameof(result), result.Outcome, "an outcome the player has no exit code for"),
    };
}
