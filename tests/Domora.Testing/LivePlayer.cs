using System.Diagnostics;
using System.Text;

namespace Domora.Testing;

/// <summary>
/// A running player process that a test feeds while it runs: standard input as raw bytes, standard
/// error read line by line and kept only where it matters (a flood logs far more than a test should hold).
/// </summary>
public sealed class LivePlayer : IDisposable
{
    private readonly Process _process;
    private readonly Func<string, bool> _keep;
    private readonly List<string> _stderr = new();
    private readonly List<string> _stdout = new();
    private readonly Thread _stderrReader;
    private readonly Thread? _stdoutReader;

    internal LivePlayer(ProcessStartInfo info, bool closeStdout, Func<string, bool>? keepStderr)
    {
        _keep = keepStderr ?? (_ => true);
        _process = Process.Start(info) ?? throw new InvalidOperationException("could not start the player");
        if (closeStdout)
        {
            // The host's reading end is gone before the player writes its first line.
            _process.StandardOutput.Close();
        }
        else
        {
            _stdoutReader = ReadLines(_process.StandardOutput, _stdout, _ => true);
        }

        _stderrReader = ReadLines(_process.StandardError, _stderr, _keep);
    }

    /// <summary>The player's standard input.</summary>
    public Stream Input => _process.StandardInput.BaseStream;

    /// <summary>Standard error lines that passed the filter.</summary>
    public IReadOnlyList<string> Stderr
    {
        get
        {
            lock (_stderr)
            {
                return _stderr.ToArray();
            }
        }
    }

    public IReadOnlyList<string> Stdout
    {
        get
        {
            lock (_stdout)
            {
                return _stdout.ToArray();
            }
        }
    }

    /// <summary>Writes text as UTF-8 without a byte-order mark.</summary>
    public void Write(string text) => Input.Write(Encoding.UTF8.GetBytes(text));

    public void CloseInput() => _process.StandardInput.Close();

    /// <summary>Waits for the exit and for both streams to be read to their end; returns the exit code.</summary>
    public int WaitForExit(int timeoutSeconds = 60)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the player did not exit within {timeoutSeconds} s; last stderr: {string.Join('\n', Stderr.TakeLast(5))}");
        }

        _stderrReader.Join();
        _stdoutReader?.Join();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
    }

    private static Thread ReadLines(StreamReader reader, List<string> into, Func<string, bool> keep)
    {
        var thread = new Thread(() =>
        {
            string? line;
            while ((line = reader.ReadLine()) is not null)
            {
                if (keep(line))
                {
                    lock (into)
                    {
                        into.Add(line);
                    }
                }
            }
        })
        { IsBackground = true };
        thread.Start();
        return thread;
    }
}
