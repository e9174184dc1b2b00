using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Input;
using Domora.Engine.Rendering;
using Domora.Player.Hosts;
using NativeMethod;

namespace Domora.Player.Tests;

/// <summary>F3's statistics panel over a running house.</summary>
public sealed class StatisticsPanelTests
{
    [Fact]
    public void F3ShowsTheFramesDrawsEntriesAndWaitingCallbacks()
    {
        using var headless = new HeadlessHost();
        using var host = new DemoHostSession(headless.World);
        new ForwardRenderer(new RecordingBackend()).Attach(headless.World);
        PlayerRun.Boot(headless.World, host);
        headless.StepUntil(() => headless.Log!.Messages.Any(m => m.StartsWith("[SceneLoaderManager] built", StringComparison.Ordinal)), maxFrames: 2_000);
        var panel = EngineObject.FindObjectOfType<StatisticsPanel>()!;
        Assert.False(panel.Visible);

        CallbackStore.Register("waiting-for-the-host", _ => { });
        headless.Input.Enqueue(new KeyEvent(StatisticsPanel.F3, true));
        headless.Step(61);

        Assert.True(panel.Visible);
        var lines = panel.Lines();
        Assert.Equal("frame 16.7 ms mean, 16.7 ms worst (last second)", lines[0]);
        var counts = lines[1].Split(' ', ',').Where(w => int.TryParse(w, out _)).Select(int.Parse).ToArray();
        Assert.True(counts[0] > 0 && counts[1] > 0, lines[1]);
        Assert.Matches(@"^polygons \d+, outline entries \d+$", lines[2]);
        Assert.Matches(@"^callbacks waiting [1-9]\d*, oldest \d+\.\d s$", lines[3]);
        Assert.Equal("remote link not running", lines[4]);

        CallbackStore.Invoke("waiting-for-the-host", "done");
        headless.Input.Enqueue(new KeyEvent(StatisticsPanel.F3, false));
        headless.Step();
        headless.Input.Enqueue(new KeyEvent(StatisticsPanel.F3, true));
        headless.Step();
        Assert.False(panel.Visible);
    }
}
