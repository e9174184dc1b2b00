/*
 * Checks how a world is emptied, by unloading the module or by destroying all objects. Tracked
 * writes its last two callbacks into a static list, which each test clears first because it
 * outlives the test.
 */
using Domora.Engine.Core;
using Domora.Engine.Hosting;

namespace Domora.Engine.Tests.Core;

public sealed class TeardownTests
{
    private sealed class Tracked : Behaviour
    {
        public static List<string> Calls { get; } = new();

        protected internal override void OnDisable() => Calls.Add(GameObject.Name + ".OnDisable");

        protected internal override void OnDestroy() => Calls.Add(GameObject.Name + ".OnDestroy");
    }

    [Fact]
    public void UnloadingTheModuleNotifiesEveryTimeAndDestroysEveryObjectPersistentOnesToo()
    {
        using var host = new HeadlessFrameRunner();
        Tracked.Calls.Clear();
        host.World.Scenes.Register("Start", _ =>
        {
            new GameObject("InScene").AddComponent<Tracked>();
            var kept = new GameObject("Kept");
            kept.AddComponent<Tracked>();
            EngineObject.DontDestroyOnLoad(kept);
        });
        host.World.Scenes.Load("Start");
        var unloads = 0;
        host.World.Application.Unloading += () =>
        {
            unloads++;
            Tracked.Calls.Add("Unloading");
        };

        host.World.UnloadModule();
        // The second unload finds no objects left, so it adds a lone "Unloading" to the list. In
        // the first, the event comes before any object is destroyed.
        host.World.UnloadModule();

        // Subscribers made when the code loaded stay for the next unload of the same process.
        Assert.Equal(2, unloads);
        Assert.Equal(["Unloading", "InScene.OnDisable", "InScene.OnDestroy", "Kept.OnDisable", "Kept.OnDestroy", "Unloading"], Tracked.Calls);
        Assert.Empty(host.World.Scenes.AllObjects());
    }

    [Fact]
    public void DestroyingAllObjectsAlsoRunsDestroysQueuedEarlierAndLeavesAnEmptySceneToBuildIn()
    {
        using var host = new HeadlessFrameRunner();
        Tracked.Calls.Clear();
        var queued = new GameObject("Queued");
        queued.AddComponent<Tracked>();
        EngineObject.Destroy(queued);

        // Carries out the destroy queued above without a frame being stepped, and calls OnDestroy
        // once, not twice.
        host.World.DestroyAllObjects();
        var after = new GameObject("After");

        Assert.Equal(["Queued.OnDisable", "Queued.OnDestroy"], Tracked.Calls);
        Assert.False(queued.IsAlive);
        // The new object is the sole one listed, so the emptied world still takes objects.
        Assert.Equal([after], host.World.Scenes.AllObjects());
    }
}
