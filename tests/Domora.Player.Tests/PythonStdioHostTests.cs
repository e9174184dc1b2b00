/*
 * Runs the sample Python host, which starts the built player itself, and judges the exchange from
 * the host's two output streams. Stdout must show calls passing in both directions and a clean
 * quit, and stderr must hold the module's own log lines, which prove that the calls arrived with
 * their parameters.
 */
using System.Diagnostics;
using System.Text;

namespace Domora.Player.Tests;

/// <summary>The Python example host drives the module as a host app in another language would.</summary>
public sealed class PythonStdioHostTests
{
    [Fact]
    public async Task ThePythonHostSendsTheHouseAnswersTheModuleAndItsOwnCallsReachTheHouseLogic()
    {
        var root = HouseScreenshotTests.RepositoryRoot();
        var info = new ProcessStartInfo("python3")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
            WorkingDirectory = root,
        };
        foreach (var a in new[] { Path.Combine(root, "samples", "hosts", "python", "stdio_host.py"), "--player", BuiltPlayer.Dll, "--settle", "3" })
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start python3");
        // Both reads start before the wait, so a full pipe cannot stop the host from finishing.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Cancelling ends only the wait, not the process. The whole tree is killed because the
            // player is a child of the Python host; that also closes the pipes, so the await on
            // stdout below can complete.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the Python host did not finish; its output: " + await stdout);
        }

        var said = await stdout;
        var log = await stderr;
        // The exit code is checked first, with both streams in the message, because a failed host
        // would otherwise show up only as a missing line.
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{said}\n{log}");
        Assert.Contains("module -> host  LifeCycleChanged {\"status\": \"init\"}", said, StringComparison.Ordinal);
        Assert.Contains("host -> module  InitData", said, StringComparison.Ordinal);
        Assert.Contains("host -> module  OnNativeResult", said, StringComparison.Ordinal);
        Assert.Contains("the module quit with exit code 0", said, StringComparison.Ordinal);

        // The house arrived and the host's own calls were handed to the house logic once it had loaded.
        Assert.Contains("[BridgeAction] InitData:", log, StringComparison.Ordinal);
        // The JSON is matched exactly as logged, so a change in its spacing or property order
        // fails here.
        Assert.Contains("[BridgeAction] UpdateDeviceState: {\"id\":\"light-living\",\"state\":{\"on\":false}}", log, StringComparison.Ordinal);
        Assert.Contains("[BridgeAction] ChangeFloor: {\"floorId\":\"f2\"}", log, StringComparison.Ordinal);
    }
}
