namespace Domora.Engine.Platform;

/// <summary>Application-level state of one world: platform identity, focus, pause, quit and unload.</summary>
public sealed class ApplicationState
{
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.LinuxPlayer;

    public bool IsFocused { get; internal set; } = true;

    public bool IsPaused { get; internal set; }

    /// <summary>Set by <see cref="Application.Quit"/>; the host ends its frame loop.</summary>
    public bool QuitRequested { get; private set; }

    public int ExitCode { get; private set; }

    /// <summary>Raised when the platform unloads the module.</summary>
    public event Action? Unloading;

    /// <summary>Raised once when the application quits, after the behaviours' quit callbacks.</summary>
    public event Action? Quitting;

    public void RequestQuit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    internal void RaiseUnloading() => Unloading?.Invoke();

    internal void RaiseQuitting() => Quitting?.Invoke();
}
