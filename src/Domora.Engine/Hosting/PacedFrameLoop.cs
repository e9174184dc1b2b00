using System.Diagnostics;
using Domora.Engine.Core;

namespace Domora.Engine.Hosting;

/// <summary>Runs a world's frames at a target rate on the calling thread until asked to stop.</summary>
public sealed class PacedFrameLoop(World world, double framesPerSecond = 60)
{
    /// <summary>Called before each frame (the window pumps its events here); return false to stop.</summary>
    public Func<bool>? BeforeFrame { get; set; }

    /// <summary>Called after each frame (the window presents here).</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Receives each frame's work time (the frame and <see cref="AfterFrame"/>, not the wait); null keeps none.</summary>
    public FrameReport? Report { get; set; }

    /// <summary>Runs until the application asks to quit, <see cref="BeforeFrame"/> says stop, or <paramref name="maxFrames"/> ran.</summary>
    /// <remarks>The last of <paramref name="maxFrames"/> frames always draws, so a screenshot taken after it shows a presented frame.</remarks>
    public int Run(int? maxFrames = null)
    {
        var period = 1.0 / framesPerSecond;
        var watch = Stopwatch.StartNew();
        var next = 0.0;
        var last = 0.0;
        var frames = 0;
        while (!world.Application.QuitRequested && (maxFrames is null || frames < maxFrames))
        {
            if (BeforeFrame is { } before && !before())
            {
                break;
            }

            if (frames + 1 == maxFrames)
            {
                world.MarkFrameDirty();
            }

            var now = watch.Elapsed.TotalSeconds;
            var delta = frames == 0 ? (float)period : (float)Math.Min(now - last, 0.25);
            last = now;
            world.RunFrame(delta);
            AfterFrame?.Invoke();
            frames++;
            Report?.AddFrame(watch.Elapsed.TotalSeconds - now, world.LastFrameDrawn, watch.Elapsed.TotalSeconds);
            next += period;
            var wait = next - watch.Elapsed.TotalSeconds;
            if (wait > 0)
            {
                // Events that arrive meanwhile wait in the window's queue for the next frame's pump.
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            else if (wait < -0.25)
            {
                // Far behind (a stall): don't try to catch up with a burst of frames.
                next = watch.Elapsed.TotalSeconds;
            }
        }

        return frames;
    }
}
