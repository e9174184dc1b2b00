using Domora.Engine.Core;

namespace Domora.Engine.Assets;

/// <summary>Runs an operation's completion on the main thread, never in the frame that started it.</summary>
internal static class MainThreadCompletion
{
    /// <summary>Schedules <paramref name="finish"/>; safe to call from any thread.</summary>
    public static void Schedule(World world, int startFrame, Action finish)
    {
        // The scheduler's waiters run outside the frame's guards, so the completion guards itself.
        void Run() => World.Guard(finish);
        world.Post(() =>
        {
            if (world.Clock.FrameCount > startFrame)
            {
                Run();
            }
            else
            {
                world.Scheduler.NextFrame().GetAwaiter().OnCompleted(Run);
            }
        });
    }
}
