/*
 * Checks that a headless frame runner calls the frame callbacks a Behaviour type overrides or
 * inherits, and that a behaviour without any still gets application notifications. The probes
 * derive from Counting and add the callback's name to a list that the test hands them, so counting
 * a name after some frames tells how often it ran.
 */
using Domora.Engine.Core;
using Domora.Engine.Hosting;

namespace Domora.Engine.Tests.Core;

/// <summary>A frame calls only behaviours whose type has callbacks of its own; every such callback must still run.</summary>
public sealed class FrameCallbackTests
{
    [Theory]
    [InlineData(typeof(UpdatesItself), "Update")]
    [InlineData(typeof(InheritsUpdate), "Update")]
    [InlineData(typeof(StartsOnly), "Start")]
    [InlineData(typeof(LateOnly), "LateUpdate")]
    [InlineData(typeof(GuiOnly), "OnGUI")]
    public void ACallbackDeclaredOnTheTypeOrABaseRunsEveryFrame(Type type, string callback)
    {
        using var host = new HeadlessFrameRunner();
        var calls = new List<string>();
        var go = new GameObject("Probe");
        var behaviour = (Counting)go.AddComponent(type);
        // Set before the first Step, as calls made earlier would land in the probe's own initial
        // list and not be counted.
        behaviour.Calls = calls;
        new GameObject("Silent").AddComponent<Silent>();

        host.Step(3);

        // Start runs once in a behaviour's life and the others once per frame, so three frames
        // give 1 or 3.
        Assert.Equal(callback == "Start" ? 1 : 3, calls.Count(c => c == callback));
    }

    [Fact]
    public void ABehaviourWithoutCallbacksStillHearsTheApplicationNotifications()
    {
        using var host = new HeadlessFrameRunner();
        var silent = new GameObject("Silent").AddComponent<PausesOnly>();
        // Takes the behaviour through a whole frame first, so it is notified after the runner has
        // found nothing to call on it.
        host.Step();

        host.World.NotifyPause(true);

        Assert.Equal([true], silent.Pauses);
    }

    private abstract class Counting : Behaviour
    {
        public List<string> Calls { get; set; } = new();
    }

    private class UpdatesItself : Counting
    {
        protected internal override void Update() => Calls.Add("Update");
    }

    /// <summary>
    /// Left empty so that Update comes from the base class; a search limited to methods declared on
    /// the type itself would miss it.
    /// </summary>
    private sealed class InheritsUpdate : UpdatesItself
    {
    }

    private sealed class StartsOnly : Counting
    {
        protected internal override void Start() => Calls.Add("Start");
    }

    private sealed class LateOnly : Counting
    {
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
    }

    private sealed class GuiOnly : Counting
    {
        protected internal override void OnGUI() => Calls.Add("OnGUI");
    }

    private sealed class Silent : Behaviour
    {
    }

    /// <summary>
    /// Overrides a notification but no frame callback, so skipping it in frames must not also drop
    /// it from notifications.
    /// </summary>
    private sealed class PausesOnly : Behaviour
    {
        public List<bool> Pauses { get; } = new();

        protected internal override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    }
}
