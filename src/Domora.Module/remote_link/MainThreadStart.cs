using Domora.Engine.Core;

/// <summary>
/// Starts asynchronous work of the link so that every continuation resumes on the main thread, also
/// when it is started outside a frame (a component enabled while its scene loads).
/// </summary>
internal static class MainThreadStart
{
    public static void Run(World world, Func<Task> work)
    {
        var previous = SynchronizationContext.Current;
        if (ReferenceEquals(previous, world.Context))
        {
            DetachedTask.Forget(work());
            return;
        }

        SynchronizationContext.SetSynchronizationContext(world.Context);
        try
        {
            DetachedTask.Forget(work());
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
