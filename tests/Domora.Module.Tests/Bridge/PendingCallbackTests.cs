/*
 * Checks how CallbackStore counts, ages and reports callbacks that still wait for an answer from
 * the host. The tests put a ManualClock into the static CallbackStore.Clock before registering
 * anything, so ages depend on Advance and not on real time. Callbacks are registered through
 * NativeMethods calls, and their callId is read from the last host text in order to answer them.
 */
using Domora.Engine.Logging;
using NativeMethod;

namespace Domora.Module.Tests.Bridge;

public class PendingCallbackTests
{
    [Fact]
    public void CountAndOldestAgeFollowRegistrationsAndAnswers()
    {
        using var m = new ModuleHarness();
        var clock = new ManualClock();
        CallbackStore.Clock = clock;
        Assert.Equal((0, TimeSpan.Zero), (CallbackStore.Count, CallbackStore.OldestAge));

        NativeMethods.UpdateFloor("f1", _ => { });
        var first = (string)m.HostCalls.Last["callId"]!;
        clock.Advance(TimeSpan.FromSeconds(5));
        NativeMethods.UpdateFloor("f2", _ => { });
        clock.Advance(TimeSpan.FromSeconds(2));
        // The first call has waited 5 + 2 = 7 seconds and the second 2, so the oldest age is 7.
        // Answering the first removes it and the age drops to 2.
        Assert.Equal((2, TimeSpan.FromSeconds(7)), (CallbackStore.Count, CallbackStore.OldestAge));

        CallbackStore.Invoke(first, "done");
        Assert.Equal((1, TimeSpan.FromSeconds(2)), (CallbackStore.Count, CallbackStore.OldestAge));
    }

    /// <summary>
    /// The limit is exclusive: at exactly 60 seconds nothing is reported, at 61 one warning
    /// appears. Further steps, even ten minutes on, add no second one. Reporting leaves the
    /// callback registered, so the late answer still arrives.
    /// </summary>
    [Fact]
    public void AnOverdueAnswerIsReportedOnceByMethodAndCallIdAndStillDelivered()
    {
        using var m = new ModuleHarness();
        var clock = new ManualClock();
        CallbackStore.Clock = clock;
        var answers = new List<string>();
        NativeMethods.MatchRooms("r1", [], answers.Add);
        var callId = (string)m.HostCalls.Last["callId"]!;
        // No direct call to WarnAboutOverdueAnswers is made in this test; with the bridge in
        // place, stepping the host is what produces the warning.
        _ = UnityBridge.Instance;

        clock.Advance(TimeSpan.FromSeconds(60));
        m.Host.Step();
        Assert.Empty(OverdueWarnings(m));

        clock.Advance(TimeSpan.FromSeconds(1));
        m.Host.Step();
        m.Host.Step();
        clock.Advance(TimeSpan.FromMinutes(10));
        m.Host.Step();

        var warning = Assert.Single(OverdueWarnings(m));
        Assert.Contains("MatchRooms", warning, StringComparison.Ordinal);
        Assert.Contains(callId, warning, StringComparison.Ordinal);
        Assert.Equal(1, CallbackStore.Count);

        m.Send("OnNativeResult", $"{{\"callId\":\"{callId}\",\"data\":\"late\"}}");
        Assert.Equal(["late"], answers);
    }

    /// <summary>
    /// With the limit lowered to 3 seconds, both calls are 4 seconds old at the check. The answered
    /// dialog has already left the store, so just UpdateFloor is named.
    /// </summary>
    [Fact]
    public void TheThresholdIsASettingAndAnsweredCallsAreNeverReported()
    {
        using var m = new ModuleHarness();
        var clock = new ManualClock();
        CallbackStore.Clock = clock;
        CallbackStore.OverdueAfter = TimeSpan.FromSeconds(3);
        NativeMethods.ShowDialog(0, "t", "c", ["ok"], _ => { });
        var answered = (string)m.HostCalls.Last["callId"]!;
        NativeMethods.UpdateFloor("f1", _ => { });
        var waiting = (string)m.HostCalls.Last["callId"]!;
        CallbackStore.Invoke(answered, "ok");

        clock.Advance(TimeSpan.FromSeconds(4));
        CallbackStore.WarnAboutOverdueAnswers();

        var warning = Assert.Single(OverdueWarnings(m));
        Assert.Contains("UpdateFloor", warning, StringComparison.Ordinal);
        Assert.Contains(waiting, warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// Keeps warnings that carry the store's own prefix, so that other warnings in the log cannot
    /// upset the counts.
    /// </summary>
    private static IEnumerable<string> OverdueWarnings(ModuleHarness m) =>
        m.Log.MessagesAt(LogLevel.Warning).Where(l => l.StartsWith("[CallbackStore]", StringComparison.Ordinal));
}
