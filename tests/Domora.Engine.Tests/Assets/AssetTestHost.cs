using System.Diagnostics;
using Domora.Engine.Assets;
using Domora.Engine.Hosting;

namespace Domora.Engine.Tests.Assets;

/// <summary>Helpers to run asset operations frame by frame on a headless frame runner.</summary>
internal static class AssetTestHost
{
    /// <summary>
    /// Steps frames until <paramref name="done"/> holds. File reads run on worker threads, so frames are
    /// spaced a millisecond apart to give them wall time; returns the frames run.
    /// </summary>
    public static int StepUntilDone(this HeadlessFrameRunner host, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20))
            {
                throw new TimeoutException("the asset operation did not complete");
            }

            host.Step();
            frames++;
            Thread.Sleep(1);
        }

        return frames;
    }

    /// <summary>A folder asset system over <paramref name="content"/>, initialised.</summary>
    public static FolderAssetSystem Initialised(this HeadlessFrameRunner host, SignedContent content)
    {
        var system = new FolderAssetSystem(content.Settings);
        var init = system.InitializeAsync();
        host.StepUntilDone(() => init.IsCompleted);
        init.GetAwaiter().GetResult();
        return system;
    }
}
