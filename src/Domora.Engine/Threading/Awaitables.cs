using Domora.Engine.Core;

namespace Domora.Engine.Threading;

/// <summary>Waits for the current world's frame loop, resuming on the main thread.</summary>
public static class Awaitables
{
    /// <summary>Yields until the next frame.</summary>
    public static FrameAwaitable NextFrame() => World.Current.Scheduler.NextFrame();

    /// <summary>Waits <paramref name="milliseconds"/> of real time without blocking the frame.</summary>
    public static FrameAwaitable DelayRealtime(int milliseconds) => World.Current.Scheduler.DelayRealtime(milliseconds);

    /// <summary>Waits <paramref name="seconds"/> of game time.</summary>
    public static FrameAwaitable DelayGameTime(float seconds) => World.Current.Scheduler.DelayGameTime(seconds);
}
