/*
 * Checks that the player shuts down in order, both when its frames run out and when a signal
 * arrives. In each case the process must exit with 0 and log its components' destroy steps after
 * the demo house has loaded. The signal test follows stderr live, because it must not send the
 * signal before the load line appears.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Domora.Player.Tests;

public sealed class QuitSignalTests
{
    [Theory]
    [InlineData("headless")]
    [InlineData("window")]
    public void ARunThatEndsDestroysItsComponentsAndTheirDestroyStepsLog(string mode)
    {
        // Both modes stop by themselves after 150 frames; the offscreen driver set below lets the
        // window case run without a display.
        string[] args = mode == "headless" ? ["--headless", "--frames", "150"] : ["--size", "160x120", "--frames", "150"];

        var output = BuiltPlayer.Launcher.Run(args, environment: new Dictionary<string, string> { ["SDL_VIDEO_DRIVER"] = "offscreen" });

        Assert.Equal(0, output.ExitCode);
        // Destroy lines count only after the load line. If the house never loads, the list is
        // empty and both checks fail.
        var afterLoad = output.StderrLines.SkipWhile(l => !l.Contains("[SceneLoaderManager] 欢迎回家", StringComparison.Ordinal)).ToList();
        Assert.Contains("[info] [UnityBridge] OnDestroy called", afterLoad);
        Assert.Contains("[info] FontManager OnDestroy", afterLoad);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void ATerminationSignalQuitsLikeClosingTheWindow(string signal)
    {
        // A cache folder of its own means that the profile found at the end was written by this
        // run.
        var cache = Directory.CreateTempSubdirectory("domora-signal-").FullName;
        try
        {
            var lines = new ConcurrentQueue<string>();
            // The stderr handler runs on another thread, hence the event here and the concurrent
            // queue above.
            using var loaded = new ManualResetEventSlim();
            using var process = Process.Start(BuiltPlayer.Launcher.StartInfo(["--headless"], new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache }))!;
            process.ErrorDataReceived += (_, e) =>
            {
                // Data is null once the stream has ended.
                if (e.Data is { } line)
                {
                    lines.Enqueue(line);
                    if (line.Contains("[SceneLoaderManager] 欢迎回家", StringComparison.Ordinal))
                    {
                        loaded.Set();
                    }
                }
            };
            process.BeginErrorReadLine();
            // The text is not needed, but a redirected stdout must be drained or the player could
            // block on a full pipe.
            process.StandardOutput.ReadToEndAsync();
            try
            {
                Assert.True(loaded.Wait(TimeSpan.FromSeconds(30)), "the demo house did not load: " + string.Join("\n", lines));
                using (var kill = Process.Start("kill", ["-s", signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                {
                    kill.WaitForExit();
                    Assert.Equal(0, kill.ExitCode);
                }

                Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the player did not quit on the signal");
                // The wait with a timeout can return before the last stderr lines are handled.
                // This one also waits for the end of the stream, so the queue is complete when it
                // is read below.
                process.WaitForExit();
            }
            finally
            {
                // Reached with a live process when a check above fails; killing it keeps a player
                // without a frame limit from outliving the test.
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                }
            }

            Assert.Equal(0, process.ExitCode);
            var log = lines.ToList();
            var afterLoad = log.SkipWhile(l => !l.Contains("欢迎回家", StringComparison.Ordinal)).ToList();
            Assert.Contains("[info] [UnityBridge] OnDestroy called", afterLoad);
            Assert.Contains("[info] FontManager OnDestroy", afterLoad);
            var profile = new FileInfo(Path.Combine(cache, "domora", "headless.jitprofile"));
            Assert.True(profile.Exists && profile.Length > 0, "the start-up profile is written on the way out");
        }
        finally
        {
            Directory.Delete(cache, recursive: true);
        }
    }
}
