using System.Runtime.InteropServices;

namespace Domora.Engine.Desktop.Platform;

/// <summary>
/// Keeps the C heap from handing large freed blocks back to the kernel at once. A software GL driver
/// (Mesa's llvmpipe) allocates its vertex and binning buffers per draw, megabytes each with many
/// objects; with glibc's defaults they are unmapped on free and every page faults in again the next
/// frame, which cost about a third of a 10,000-renderer frame. Freed memory at the heap's top is kept
/// up to <see cref="TrimThresholdBytes"/> and reused, so a steady frame touches no new pages.
/// </summary>
public static class DriverHeapTuning
{
    /// <summary>Free memory the heap may keep at its top before giving it back.</summary>
    public const int TrimThresholdBytes = 128 << 20;

    /// <summary>Blocks below this come from the heap, not from a mapping of their own (glibc's ceiling).</summary>
    public const int MmapThresholdBytes = 32 << 20;

    private const int TrimThresholdOption = -1;
    private const int MmapThresholdOption = -3;

    private static int _applied;

    /// <summary>Applies the thresholds once per process on glibc; elsewhere (or on another C library) does nothing and returns false.</summary>
    public static bool Apply()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        if (Interlocked.Exchange(ref _applied, 1) == 1)
        {
            return true;
        }

        try
        {
            return mallopt(TrimThresholdOption, TrimThresholdBytes) == 1 && mallopt(MmapThresholdOption, MmapThresholdBytes) == 1;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int option, int value);
}
