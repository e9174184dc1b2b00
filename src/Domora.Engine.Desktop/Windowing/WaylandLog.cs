using System.Runtime.InteropServices;
using Domora.Engine.Logging;

namespace Domora.Engine.Desktop.Windowing;

/// <summary>
/// libwayland-client writes its own lines straight to standard error (SDL probing Wayland without a
/// runtime folder gets "error: XDG_RUNTIME_DIR is invalid or not set in the environment."), past
/// SDL's log output function; its log handler sends them to the engine's log as warnings instead.
/// </summary>
internal static unsafe class WaylandLog
{
    private const int LineBytes = 1024;
    private static int _routed;

    /// <summary>Installs the handler when the library is there; set before SDL initialises, which is when it connects.</summary>
    public static void RouteToEngineLog()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _routed, 1) != 0)
        {
            return;
        }

        if (NativeLibrary.TryLoad("libwayland-client.so.0", out var library)
            && NativeLibrary.TryGetExport(library, "wl_log_set_handler_client", out var setHandler))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, IntPtr, void>, void>)setHandler)(&Write);
        }
    }

    // The handler gets a printf format and its va_list, which the C library formats; on x86-64 and
    // arm64 Linux a va_list parameter arrives as a pointer, so it is handed on as one.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Write(byte* format, IntPtr arguments)
    {
        try
        {
            var line = stackalloc byte[LineBytes];
            var length = vsnprintf(line, LineBytes, format, arguments);
            if (length < 0)
            {
                return;
            }

            var text = Marshal.PtrToStringUTF8((IntPtr)line, Math.Min(length, LineBytes - 1)).TrimEnd('\n');
            Log.Info("[Wayland] " + (text.StartsWith("error: ", StringComparison.Ordinal) ? text["error: ".Length..] : text));
        }
        catch
        {
            // A log line that cannot be written is dropped; nothing may be thrown back into native code.
        }
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, byte* format, IntPtr arguments);
}
