using System.Runtime.InteropServices;

/// <summary>
/// CPU time of the calling thread and of the whole process (Linux clocks), so a frame's wall time can
/// be split into the main thread's own work, its waits, and what the GL driver's threads spent.
/// Reads 0 where the clocks are missing.
/// </summary>
internal static class CpuClock
{
    private const int ProcessCpuTimeId = 2;
    private const int ThreadCpuTimeId = 3;

    /// <summary>Seconds of CPU the calling thread has used.</summary>
    public static double Thread() => Read(ThreadCpuTimeId);

    /// <summary>Seconds of CPU all the process's threads have used.</summary>
    public static double Process() => Read(ProcessCpuTimeId);

    private static double Read(int clock)
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }

        return clock_gettime(clock, out var time) == 0 ? time.Seconds + (time.Nanoseconds * 1e-9) : 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}
