namespace Domora.Engine.Desktop.Hosting;

/// <summary>How a window run ended.</summary>
public enum WindowRunOutcome
{
    /// <summary>The frames ran and the run ended as asked; <see cref="WindowRunResult.ApplicationExitCode"/> holds the application's own code.</summary>
    Ended,

    /// <summary>The window or its OpenGL context could not be created.</summary>
    WindowFailed,

    /// <summary>A shader asset could not be read, compiled or linked, before or during the frames.</summary>
    ShaderFailed,

    /// <summary>The screenshot could not be written.</summary>
    ScreenshotFailed,

    /// <summary>The fonts, the preparation, the start callback or the frame loop failed.</summary>
    RunFailed,
}

/// <summary>
/// The result of <see cref="WindowFrameRunner.Run"/>: the outcome, and the application's exit code when
/// the run ended as asked. A failure's one line has gone to <see cref="WindowFrameRunnerOptions.ReportError"/>.
/// </summary>
public readonly record struct WindowRunResult(WindowRunOutcome Outcome, int ApplicationExitCode = 0)
{
    /// <summary>A run that ended as asked, with the application's exit code.</summary>
    public static WindowRunResult Ended(int applicationExitCode) => new(WindowRunOutcome.Ended, applicationExitCode);
}
