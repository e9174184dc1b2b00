using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Domora.Engine.Logging;
using SDL;
using static SDL.SDL3;

namespace Domora.Engine.Desktop.Sdl;

/// <summary>
/// SDL's own log lines go to the engine's log, so they come out in the run's log format instead of
/// as plain lines on standard error beside it.
/// </summary>
internal static unsafe class SdlLog
{
    private static int _routed;

    /// <summary>Installs the output function; set before SDL initialises, which is when it logs first.</summary>
    public static void RouteToEngineLog()
    {
        if (Interlocked.Exchange(ref _routed, 1) == 0)
        {
            SDL_SetLogOutputFunction(&Write, IntPtr.Zero);
        }
    }

    /// <summary>SDL's priorities in the engine's three levels: its chatter is information, its warnings and errors stay so.</summary>
    public static LogLevel LevelOf(SDL_LogPriority priority) => priority switch
    {
        SDL_LogPriority.SDL_LOG_PRIORITY_WARN => LogLevel.Warning,
        SDL_LogPriority.SDL_LOG_PRIORITY_ERROR or SDL_LogPriority.SDL_LOG_PRIORITY_CRITICAL => LogLevel.Error,
        _ => LogLevel.Info,
    };

    // Called by SDL on whatever thread logs; nothing may be thrown back into native code.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(IntPtr userdata, int category, SDL_LogPriority priority, byte* message)
    {
        try
        {
            Log.Write(LevelOf(priority), "[SDL] " + Marshal.PtrToStringUTF8((IntPtr)message));
        }
        catch
        {
            // A log line that cannot be written is dropped.
        }
    }
}
