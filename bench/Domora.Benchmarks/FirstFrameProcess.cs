using System.Diagnostics;

namespace Domora.Benchmarks;

/// <summary>
/// Starts a desktop program under the offscreen video driver and waits until it says it has presented
/// its first frame: a line that begins "first frame:" on standard output or standard error. The
/// time from starting the process to that line is what the caller measures.
/// </summary>
internal sealed class FirstFrameProcess
{
    private const string Marker = "first frame:";

    private readonly Process _process;
    private readonly TaskCompletionSource<string> _firstFrame = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Queue<string> _lastLines = new();
    private int _closedStreams;

    private FirstFrameProcess(string dll, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        start.ArgumentList.Add(dll);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
        start.Environment["DOMORA_REPORT_FIRST_FRAME"] = "1";
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Read(e.Data);
        _process.ErrorDataReceived += (_, e) => Read(e.Data);
    }

    /// <summary>Starts <paramref name="dll"/> and returns once its first frame is presented; throws with its last lines when it ends without one.</summary>
    public static FirstFrameProcess Run(string dll, params string[] arguments)
    {
        var run = new FirstFrameProcess(dll, arguments);
        run._process.Start();
        run._process.StandardInput.Close();
        run._process.BeginOutputReadLine();
        run._process.BeginErrorReadLine();
        run._firstFrame.Task.GetAwaiter().GetResult();
        return run;
    }

    /// <summary>Waits for the program to finish its run; throws when it fails.</summary>
    public void WaitForExit()
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{_process.StartInfo.ArgumentList[0]} did not finish within a minute");
        }

        _process.WaitForExit();
        if (_process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{_process.StartInfo.ArgumentList[0]} exited with {_process.ExitCode}:\n{LastLines()}");
        }

        _process.Dispose();
    }

    private void Read(string? line)
    {
        // Both streams closed without the line: the program ended without presenting a frame.
        if (line is null)
        {
            if (Interlocked.Increment(ref _closedStreams) == 2)
            {
                _firstFrame.TrySetException(new InvalidOperationException($"{_process.StartInfo.ArgumentList[0]} ended without presenting a frame:\n{LastLines()}"));
            }

            return;
        }

        lock (_lastLines)
        {
            _lastLines.Enqueue(line);
            if (_lastLines.Count > 20)
            {
                _lastLines.Dequeue();
            }
        }

        if (line.StartsWith(Marker, StringComparison.Ordinal))
        {
            _firstFrame.TrySetResult(line);
        }
    }

    private string LastLines()
    {
        lock (_lastLines)
        {
            return string.Join("\n", _lastLines);
        }
    }
}
