using System.Reflection;
using Domora.Engine.Core;
using Domora.Engine.Input;
using Domora.Engine.Logging;
using Domora.Engine.Platform;
using Domora.Engine.Timing;

namespace Domora.Engine.Hosting;

/// <summary>
/// Runs a world without a window: a fixed-step clock (real time advances with it), frames stepped
/// explicitly by the caller on its own thread, and a log capture. Made current on creation.
/// </summary>
public sealed class HeadlessFrameRunner : IDisposable
{
    private readonly ManualTimeSource _realTime = new();
    private readonly World? _previous;

    public HeadlessFrameRunner(float fixedDelta = 1f / 60f, RuntimePlatform platform = RuntimePlatform.LinuxPlayer, bool captureLog = true)
    {
        FixedDelta = fixedDelta;
        _previous = World.HasCurrent ? World.Current : null;
        World = new World(_realTime);
        World.Application.Platform = platform;
        World.Current = World;
        if (captureLog)
        {
            Log = Engine.Logging.Log.Capture();
        }
    }

    public World World { get; }

    public float FixedDelta { get; set; }

    /// <summary>Every log entry written while the host lives (when capturing).</summary>
    public MemoryLogSink? Log { get; }

    public InputState Input => World.Input;

    public int FrameCount => World.Clock.FrameCount;

    /// <summary>Boots as every host does (<see cref="World.BootInto"/>): start-up methods before the scene, the scene, then the after-load methods.</summary>
    public Scene Boot(string sceneName, Action<Scene> build, params Assembly[] startupAssemblies) =>
        World.BootInto(sceneName, build, startupAssemblies);

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FixedDelta"/>.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _realTime.Advance(FixedDelta);
            World.RunFrame(FixedDelta);
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; returns the frames run, or throws after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            Step();
        }

        if (condition())
        {
            return maxFrames;
        }

        throw new TimeoutException($"condition not met within {maxFrames} frames");
    }

    /// <summary>
    /// Steps while frames draw: returns how many drew before the first that had nothing to draw, or
    /// throws when every one of <paramref name="maxFrames"/> drew.
    /// </summary>
    public int StepWhileDrawing(int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Step();
            if (!World.LastFrameDrawn)
            {
                return i;
            }
        }

        throw new TimeoutException($"frames still drawing after {maxFrames}");
    }

    public void Dispose()
    {
        Log?.Dispose();
        if (_previous is not null)
        {
            World.Current = _previous;
        }
    }
}
