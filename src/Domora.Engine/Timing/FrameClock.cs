using System.Diagnostics;

namespace Domora.Engine.Timing;

/// <summary>Where real (wall) time comes from: a stopwatch in the player, a manual clock in tests.</summary>
public interface IRealTimeSource
{
    /// <summary>Seconds since the source started.</summary>
    double Seconds { get; }
}

/// <summary>Real time from a monotonic stopwatch.</summary>
public sealed class StopwatchTimeSource : IRealTimeSource
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Seconds => _watch.Elapsed.TotalSeconds;
}

/// <summary>Real time that moves only when told, so tests are deterministic.</summary>
public sealed class ManualTimeSource : IRealTimeSource
{
    public double Seconds { get; private set; }

    public void Advance(double seconds) => Seconds += seconds;
}

/// <summary>Game time, frame delta, real time and the frame count of one world.</summary>
public sealed class FrameClock(IRealTimeSource realTime)
{
    /// <summary>Game-time scale; 0 freezes game time but not real time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Game seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public double RealtimeSinceStartup => realTime.Seconds;

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    internal void Advance(float deltaSeconds)
    {
        FrameCount++;
        UnscaledDeltaTime = deltaSeconds;
        DeltaTime = deltaSeconds * TimeScale;
        Time += DeltaTime;
    }
}
