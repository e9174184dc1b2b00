/*
 * Covers what goes on around scenes: which objects survive a load, how objects are found by type,
 * how text messages reach a method by name, and how work from another thread gets onto the frame
 * thread. Each test makes its own headless host and then its objects. Receiver is the target for
 * messages: one method records its text, the other throws.
 */
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Logging;

namespace Domora.Engine.Tests.Core;

public sealed class SceneTests
{
    private sealed class Receiver : Behaviour
    {
        public List<string> Received { get; } = new();

        public void Deliver(string value) => Received.Add(value);

        /// <summary>
        /// The text goes into the exception message so that the failure can be recognised in the
        /// log as "bad four".
        /// </summary>
        public void Fail(string value) => throw new FormatException("bad " + value);
    }

    [Fact]
    public void LoadingASceneKeepsOnlyObjectsMarkedToSurvive()
    {
        using var host = new HeadlessFrameRunner();
        GameObject? kept = null;
        GameObject? dropped = null;
        host.Boot("First", _ =>
        {
            kept = new GameObject("Kept");
            EngineObject.DontDestroyOnLoad(kept);
            dropped = new GameObject("Dropped");
        });
        host.World.Scenes.Register("Second", _ => new GameObject("Fresh"));
        // Takes effect before it returns: no frame is stepped between the load and the checks.
        host.World.Scenes.Load("Second");

        Assert.True(kept!.IsAlive);
        Assert.True(kept.Scene.IsPersistent);
        Assert.False(dropped!.IsAlive);
        Assert.NotNull(GameObject.Find("Fresh"));
        Assert.Equal("Second", host.World.Scenes.Active.Name);
    }

    [Fact]
    public void FindByTypeSkipsInactiveObjectsUnlessAsked()
    {
        using var host = new HeadlessFrameRunner();
        var go = new GameObject("R");
        var r = go.AddComponent<Receiver>();
        go.SetActive(false);
        Assert.Null(EngineObject.FindObjectOfType<Receiver>());
        Assert.Same(r, EngineObject.FindObjectOfType<Receiver>(includeInactive: true));
    }

    [Fact]
    public void SendMessageDeliversToTheNamedObjectAndLogsMissesAndFailures()
    {
        using var host = new HeadlessFrameRunner();
        var r = new GameObject("UnityBridge").AddComponent<Receiver>();
        host.World.SendMessage("UnityBridge", "Deliver", "one");
        host.World.SendMessage("Nobody", "Deliver", "two");
        host.World.SendMessage("UnityBridge", "Missing", "three");
        host.World.SendMessage("UnityBridge", "Fail", "four");

        // Neither the unknown name, the unknown method nor the throwing one reaches the list or
        // throws out of SendMessage. The first two are logged as warnings, the third as an error.
        Assert.Equal(["one"], r.Received);
        var log = host.Log!;
        Assert.Contains(log.MessagesAt(LogLevel.Warning), m => m.Contains("\"Nobody\"", StringComparison.Ordinal));
        Assert.Contains(log.MessagesAt(LogLevel.Warning), m => m.Contains("Missing", StringComparison.Ordinal));
        Assert.Contains(log.MessagesAt(LogLevel.Error), m => m.Contains("bad four", StringComparison.Ordinal));
    }

    [Fact]
    public void WorkPostedFromAnotherThreadRunsOnTheFrameThread()
    {
        using var host = new HeadlessFrameRunner();
        var frameThread = Environment.CurrentManagedThreadId;
        // Managed thread ids are positive, so -1 means the work has not run.
        var ranOn = -1;
        var poster = new Thread(() => host.World.Post(() => ranOn = Environment.CurrentManagedThreadId));
        poster.Start();
        // Waiting for the poster makes sure the work is queued before the next check, which shows
        // that posting alone does not run it.
        poster.Join();
        Assert.Equal(-1, ranOn);
        host.Step();
        Assert.Equal(frameThread, ranOn);
    }
}
