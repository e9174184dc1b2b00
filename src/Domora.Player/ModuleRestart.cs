using Domora.Embedding;
using Domora.Engine.Core;
using Domora.Engine.HotUpdate;
using Domora.Engine.Logging;

namespace Domora.Player;

/// <summary>
/// Restarts the module in the running player (F5): the platform's unload path, every object torn
/// down, the logic's load context unloaded and collected, then the start scene again, which loads
/// the logic afresh from content into a new collectible context.
/// </summary>
internal static class ModuleRestart
{
    /// <summary>Collections tried before the old logic is reported as still held.</summary>
    private const int CollectAttempts = 3;

    /// <summary>Frames the restart waits for the old logic to be collected before it starts anyway.</summary>
    private const int FramesToCollect = 30;

    /// <summary>
    /// Runs the restart; returns a weak reference to the old context, dead once the runtime collected
    /// it, which happens before the new start so that the logic's name is free to load again.
    /// </summary>
    public static WeakReference Restart(World world, Action<World> startAgain)
    {
        Log.Info("[Player] restarting the module");
        world.UnloadModule();

        var old = WeakReference(HotUpdateRuntime.LoadContext);
        LogicLoadContext.InstallFresh();

        // The frame that tore the objects down still holds them in its lists: collect in the frames after it.
        StartWhenCollected(world, old, startAgain, FramesToCollect);
        return old;
    }

    private static void StartWhenCollected(World world, WeakReference old, Action<World> startAgain, int framesLeft) => world.Post(() =>
    {
        if (!Collect(old) && framesLeft > 1)
        {
            StartWhenCollected(world, old, startAgain, framesLeft - 1);
            return;
        }

        if (old.IsAlive)
        {
            Log.Warning("[Player] the previous house logic is still referenced; the restart may find it loaded");
        }

        startAgain(world);
    });

    private static WeakReference WeakReference(System.Runtime.Loader.AssemblyLoadContext context)
    {
        if (context.IsCollectible)
        {
            context.Unload();
        }

        return new WeakReference(context);
    }

    private static bool Collect(WeakReference old)
    {
        for (var i = 0; i < CollectAttempts && old.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        return !old.IsAlive;
    }
}
