/*
 * Forwards every access to the clock of whichever world is current at that moment, holding no
 * state itself.
 */
using Domora.Engine.Core;

namespace Domora.Engine.Timing;

/// <summary>The current world's clocks.</summary>
public static class Time
{
    public static float DeltaTime => World.Current.Clock.DeltaTime;

    public static float UnscaledDeltaTime => World.Current.Clock.UnscaledDeltaTime;

    /// <summary>
    /// Narrowed from the clock's double; from 65,536 seconds on, neighbouring floats lie 1/128
    /// second apart.
    /// </summary>
    public static float TimeSinceStart => (float)World.Current.Clock.Time;

    public static float RealtimeSinceStartup => (float)World.Current.Clock.RealtimeSinceStartup;

    public static int FrameCount => World.Current.Clock.FrameCount;

    public static float TimeScale
    {
        get => World.Current.Clock.TimeScale;
        // Applies from the clock's next Advance; this frame's DeltaTime is already computed.
        set => World.Current.Clock.TimeScale = value;
    }
}
