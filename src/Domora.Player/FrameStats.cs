using System.Diagnostics;
using System.Globalization;
using Domora.Engine.Hosting;
using Domora.Engine.Logging;
using Domora.Player.Hosts;

namespace Domora.Player;

/// <summary>Frame count, worst frame time and peak memory of a headless run, logged at exit (--frame-stats).</summary>
internal sealed class FrameStats
{
    private long _frameStart;
    private TimeSpan _first;
    private TimeSpan _worst;
    private long _frames;

    /// <summary>Times every frame of <paramref name="loop"/> from before its step to after it.</summary>
    public static FrameStats Watch(PacedFrameLoop loop)
    {
        var stats = new FrameStats();
        var before = loop.BeforeFrame;
        var after = loop.AfterFrame;
        loop.BeforeFrame = () =>
        {
            stats._frameStart = Stopwatch.GetTimestamp();
            return before?.Invoke() ?? true;
        };
        loop.AfterFrame = () =>
        {
            after?.Invoke();
            var took = Stopwatch.GetElapsedTime(stats._frameStart);
            // The first frame carries the start-up's compilation; the rest show the steady state.
            if (stats._frames == 0)
            {
                stats._first = took;
            }
            else if (took > stats._worst)
            {
                stats._worst = took;
            }

            stats._frames++;
        };
        return stats;
    }

    /// <summary>Logs one line: frames, the first and the worst later frame, host calls and their rate, peak resident memory, processor time.</summary>
    public void Report(StdioHostSession? host)
    {
        using var self = Process.GetCurrentProcess();
        var calls = host is null ? "" : string.Create(CultureInfo.InvariantCulture, $", host calls {host.CallsHandled} at {host.CallsPerSecond:F0}/s, {host.HandlingPerCall.TotalMicroseconds:F2} µs each on the main thread");
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"frame stats: {_frames} frames, first frame {_first.TotalMilliseconds:F2} ms, worst later frame {_worst.TotalMilliseconds:F2} ms{calls}, peak RSS {self.PeakWorkingSet64 / (1024.0 * 1024.0):F1} MiB, CPU {self.TotalProcessorTime.TotalMilliseconds:F0} ms"));
    }
}
