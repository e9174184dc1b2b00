/*
 * Forwards static calls to the ApplicationState of World.Current, looked up again on each access.
 */
using Domora.Engine.Core;

namespace Domora.Engine.Platform;

/// <summary>The current world's application services.</summary>
public static class Application
{
    private static ApplicationState State => World.Current.Application;

    public static RuntimePlatform Platform => State.Platform;

    public static bool IsMobilePlatform => RuntimePlatformNames.IsMobile(State.Platform);

    public static bool IsFocused => State.IsFocused;

    /// <summary>
    /// A handler attaches to the world current at that moment, so remove it while the same world is
    /// current.
    /// </summary>
    public static event Action? Unloading
    {
        add => State.Unloading += value;
        remove => State.Unloading -= value;
    }

    public static event Action? Quitting
    {
        add => State.Quitting += value;
        remove => State.Quitting -= value;
    }

    /// <summary>
    /// Only records the request and exit code; the caller keeps running.
    /// </summary>
    public static void Quit(int exitCode = 0) => State.RequestQuit(exitCode);
}
