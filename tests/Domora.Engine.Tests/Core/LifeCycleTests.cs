/*
 * Pins down when the engine calls a behaviour's callbacks, by having small test behaviours write
 * each call into one shared static list. A test makes a headless host first, then objects, then
 * steps frames or sends notifications, and compares the list with the expected sequence. Recorder
 * logs under its object's name, Early shows that a lower execution order goes first, and Thrower
 * shows that a failing callback does not stop the frame. Because the list is static, the
 * constructor empties it before each test.
 */
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Logging;

namespace Domora.Engine.Tests.Core;

public sealed class LifeCycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static so that calls from several objects, and from Early, fall into one sequence whose
        /// order can be compared.
        /// </summary>
        public static List<string> Calls { get; } = new();

        private string Tag => GameObject.Name;

        protected internal override void Awake() => Calls.Add($"{Tag}.Awake");

        protected internal override void OnEnable() => Calls.Add($"{Tag}.OnEnable");

        protected internal override void Start() => Calls.Add($"{Tag}.Start");

        protected internal override void Update() => Calls.Add($"{Tag}.Update");

        protected internal override void LateUpdate() => Calls.Add($"{Tag}.LateUpdate");

        protected internal override void OnGUI() => Calls.Add($"{Tag}.OnGUI");

        protected internal override void OnDisable() => Calls.Add($"{Tag}.OnDisable");

        protected internal override void OnDestroy() => Calls.Add($"{Tag}.OnDestroy");

        protected internal override void OnApplicationQuit() => Calls.Add($"{Tag}.Quit");

        /// <summary>
        /// The flag is written as bool prints it, with a capital, hence "A.Pause:True" in the
        /// expected list.
        /// </summary>
        protected internal override void OnApplicationPause(bool paused) => Calls.Add($"{Tag}.Pause:{paused}");

        protected internal override void OnApplicationFocus(bool focused) => Calls.Add($"{Tag}.Focus:{focused}");
    }

    /// <summary>
    /// Recorder carries no such attribute, so this -100 has to put Early ahead of it within the
    /// same frame.
    /// </summary>
    [ExecutionOrder(-100)]
    private sealed class Early : Behaviour
    {
        protected internal override void Update() => Recorder.Calls.Add("Early.Update");
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom in update");
    }

    public LifeCycleTests() => Recorder.Calls.Clear();

    [Fact]
    public void CallbacksRunInEngineOrderOverAFrameAndDestructionWaitsForFrameEnd()
    {
        using var host = new HeadlessFrameRunner();
        var go = new GameObject("A");
        go.AddComponent<Recorder>();
        // Both calls have come before any frame: they run inside AddComponent when the object is
        // active.
        Assert.Equal(["A.Awake", "A.OnEnable"], Recorder.Calls);

        host.Step();
        // Start waits for the first frame and comes ahead of that frame's Update.
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate", "A.OnGUI"], Recorder.Calls);

        Recorder.Calls.Clear();
        EngineObject.Destroy(go);
        // Destroy only queues the object. The next step still gives it a whole frame, OnGUI
        // included, before OnDisable and OnDestroy.
        Assert.True(go.IsAlive);
        host.Step();
        Assert.Equal(["A.Update", "A.LateUpdate", "A.OnGUI", "A.OnDisable", "A.OnDestroy"], Recorder.Calls);
        Assert.False(go.IsAlive);
        Assert.Null(GameObject.Find("A"));
    }

    [Fact]
    public void InactiveObjectsWakeOnActivationAndDisablingStopsFrames()
    {
        using var host = new HeadlessFrameRunner();
        var parent = new GameObject("P");
        parent.SetActive(false);
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        host.Step();
        // The child's own switch is on, but its parent is off, so even Awake is held back until
        // the parent is activated.
        Assert.Empty(Recorder.Calls);

        parent.SetActive(true);
        Assert.Equal(["C.Awake", "C.OnEnable"], Recorder.Calls);
        r.Enabled = false;
        host.Step();
        // No Start or Update appears, because the behaviour was disabled before its first active
        // frame.
        Assert.Equal(["C.Awake", "C.OnEnable", "C.OnDisable"], Recorder.Calls);
    }

    [Fact]
    public void ExecutionOrderPutsLowerOrdersFirstWhateverTheCreationOrder()
    {
        using var host = new HeadlessFrameRunner();
        new GameObject("Late").AddComponent<Recorder>();
        new GameObject("E").AddComponent<Early>();
        host.Step();
        // The leading dot keeps "Late.LateUpdate" out, which would match on "Update" alone.
        var updates = Recorder.Calls.Where(c => c.EndsWith(".Update", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Early.Update", "Late.Update"], updates);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheFrameGoesOn()
    {
        using var host = new HeadlessFrameRunner();
        new GameObject("T").AddComponent<Thrower>();
        new GameObject("B").AddComponent<Recorder>();
        host.Step(2);
        // One LateUpdate per frame: both frames got past the Update phase in which Thrower threw.
        Assert.Equal(2, Recorder.Calls.Count(c => c == "B.LateUpdate"));
        Assert.Contains(host.Log!.MessagesAt(LogLevel.Error), m => m.Contains("boom in update", StringComparison.Ordinal));
    }

    [Fact]
    public void DestroyImmediateRunsAtOnceAndChildrenGoWithTheirParent()
    {
        using var host = new HeadlessFrameRunner();
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>();
        EngineObject.DestroyImmediate(parent);
        Assert.False(child.IsAlive);
        Assert.Equal(["C.Awake", "C.OnEnable", "C.OnDisable", "C.OnDestroy"], Recorder.Calls);
        // The child's transform has to die with it, not just the object.
        Assert.False(EngineObject.Alive(child.GetComponent<Transform>()));
    }

    [Fact]
    public void ApplicationNotificationsReachEveryEnabledBehaviour()
    {
        using var host = new HeadlessFrameRunner();
        new GameObject("A").AddComponent<Recorder>();
        var quitting = 0;
        host.World.Application.Quitting += () => quitting++;
        host.World.NotifyPause(true);
        host.World.NotifyFocus(false);
        host.World.NotifyQuit();
        // No frame is stepped, so Start is missing: notifications reach a behaviour that is
        // enabled but not yet started.
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Pause:True", "A.Focus:False", "A.Quit"], Recorder.Calls);
        Assert.Equal(1, quitting);
    }
}
