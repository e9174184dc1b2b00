using System.Diagnostics;

namespace Domora.Relay;

/// <summary>
/// A log line for an event a peer can repeat thousands of times a second (refused connections): at most one line per
/// interval, and the next line that is written says how many were left out.
/// </summary>
internal sealed class RateLimitedLine(RelayLog log, TimeSpan interval)
{
    private readonly Lock _lock = new();
    private long _nextAllowed;
    private int _leftOut;

    /// <summary>Writes the line unless one was written less than the interval ago.</summary>
    public void Write(string line)
    {
        int leftOut;
        lock (_lock)
        {
            var now = Stopwatch.GetTimestamp();
            if (now < _nextAllowed)
            {
                _leftOut++;
                return;
            }

            leftOut = _leftOut;
            _leftOut = 0;
            _nextAllowed = now + (long)(interval.TotalSeconds * Stopwatch.Frequency);
        }

        log.Write(leftOut == 0 ? line : $"{line} ({leftOut} more like it since the last such line)");
    }
}
