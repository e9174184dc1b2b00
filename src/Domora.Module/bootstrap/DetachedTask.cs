using Domora.Engine.Core;

/// <summary>Runs asynchronous work that nobody awaits without losing its failure.</summary>
internal static class DetachedTask
{
    /// <summary>
    /// Lets <paramref name="task"/> run on; if it fails, the failure is logged as an error like any
    /// other unhandled failure of an engine entry point, on the thread that completed the task (for
    /// work resumed by the frame loop, the main thread, in the frame it failed). Never throws.
    /// </summary>
    public static void Forget(Task task)
    {
        if (task.IsCompleted)
        {
            Report(task);
            return;
        }

        task.ContinueWith(Report, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task task)
    {
        if (task.Exception is not { } failure)
        {
            return;
        }

        foreach (var ex in failure.InnerExceptions)
        {
            World.LogFailure(ex);
        }
    }
}
