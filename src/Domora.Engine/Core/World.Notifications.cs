namespace Domora.Engine.Core;

// Application notifications (pause, focus, quit, unload) and the teardown that ends a run or unloads the module.
public sealed partial class World
{
    /// <summary>Delivers the pause notification to every live behaviour.</summary>
    public void NotifyPause(bool paused)
    {
        Application.IsPaused = paused;
        foreach (var b in SnapshotBehaviours())
        {
            if (b.IsActiveAndEnabled)
            {
                Guard(() => b.OnApplicationPause(paused));
            }
        }
    }

    /// <summary>Delivers the focus notification to every live behaviour.</summary>
    public void NotifyFocus(bool focused)
    {
        Application.IsFocused = focused;
        foreach (var b in SnapshotBehaviours())
        {
            if (b.IsActiveAndEnabled)
            {
                Guard(() => b.OnApplicationFocus(focused));
            }
        }
    }

    /// <summary>Runs the quit notifications: every behaviour's OnApplicationQuit, then the quitting event.</summary>
    public void NotifyQuit()
    {
        foreach (var b in SnapshotBehaviours())
        {
            if (b.IsActiveAndEnabled)
            {
                Call(b, Callback.OnApplicationQuit);
            }
        }

        Application.RaiseQuitting();
    }

    /// <summary>Raises the module-unloading notification.</summary>
    public void NotifyUnload() => Application.RaiseUnloading();

    /// <summary>
    /// Unloads the module as the platform does: the unloading notification, then every object of the
    /// loaded scenes destroyed (persistent ones too, so their destroy steps run). The notification's
    /// subscribers stay: they were made when the code loaded, and a later unload notifies them again.
    /// </summary>
    public void UnloadModule()
    {
        NotifyUnload();
        DestroyAllObjects();
    }

    /// <summary>Ends a run: the quit notifications, then every object destroyed, so the components' destroy steps run.</summary>
    public void Shutdown()
    {
        NotifyQuit();
        DestroyAllObjects();
    }

    /// <summary>Destroys every object of the loaded scenes at once, persistent ones included (after the quit notifications, at the end of a run).</summary>
    public void DestroyAllObjects()
    {
        FlushDestroyed();
        Scenes.DestroyAll();
    }
}
