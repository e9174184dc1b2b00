/*
 * Follows one async method across frames of 0.1 seconds, logging the frame number at each
 * resumption to show that delays end on exact frames.
 */
using Domora.Engine.Hosting;
using Domora.Engine.Threading;

namespace Domora.Engine.Tests.Core;

public sealed class SchedulingTests
{
    [Fact]
    public void AwaitedDelaysResumeOnTheFrameThatReachesThem()
    {
        using var host = new HeadlessFrameRunner(fixedDelta: 0.1f);
        var log = new List<string>();
        host.World.Post(() => _ = Run());
        host.Step(1);
        Assert.Equal(["start@1"], log);
        host.Step(1);
        Assert.Equal(["start@1", "next@2"], log);
        // 300 ms is three frames from frame 2, so frame 4 is still too early and frame 5 resumes.
        host.Step(2);
        Assert.Equal(["start@1", "next@2"], log);
        host.Step(1);
        Assert.Equal(["start@1", "next@2", "real@5"], log);
        host.World.Clock.TimeScale = 0f;
        host.Step(10);
        Assert.DoesNotContain(log, l => l.StartsWith("game", StringComparison.Ordinal));
        host.World.Clock.TimeScale = 1f;
        // Ten frames at scale 0 added no game time; 0.25 s then needs frames 16, 17 and 18.
        host.Step(3);
        Assert.Contains("game@18", log);

        async Task Run()
        {
            log.Add($"start@{host.FrameCount}");
            await Awaitables.NextFrame();
            log.Add($"next@{host.FrameCount}");
            await Awaitables.DelayRealtime(300);
            log.Add($"real@{host.FrameCount}");
            await Awaitables.DelayGameTime(0.25f);
            log.Add($"game@{host.FrameCount}");
        }
    }
}
