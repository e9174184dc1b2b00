using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Domora.Relay.Tests;

/// <summary>The relay as its own process, as `dotnet run --project src/Domora.Relay` starts it, so a test can kill it.</summary>
public sealed class RelayProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _output = new();

    private RelayProcess(Process process) => _process = process;

    /// <summary>Everything the relay printed so far.</summary>
    public IReadOnlyCollection<string> Output => _output;

    /// <summary>
    /// Starts the relay on the given ports and waits until it prints the tool's address: with a fixed token, or with
    /// the one it keeps in its token file (null), and with <paramref name="environment"/> added to its own.
    /// </summary>
    public static async Task<RelayProcess> StartAsync(
        int devicePort, int webPort, string? token, IReadOnlyDictionary<string, string>? environment = null, params string[] options)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        string[] tokenArgs = token is null ? [] : ["--token", token];
        string[] args = [Path.Combine(AppContext.BaseDirectory, "Domora.Relay.dll"), "--device-port", $"{devicePort}", "--web-port", $"{webPort}", .. tokenArgs, .. options];
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }

        var relay = new RelayProcess(Process.Start(info) ?? throw new InvalidOperationException("could not start the relay"));
        relay._process.OutputDataReceived += (_, e) => relay.Keep(e.Data);
        relay._process.ErrorDataReceived += (_, e) => relay.Keep(e.Data);
        relay._process.BeginOutputReadLine();
        relay._process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!relay._output.Any(l => l.Contains("browser tool:", StringComparison.Ordinal)))
        {
            if (relay._process.HasExited || DateTime.UtcNow > deadline)
            {
                relay.Dispose();
                throw new InvalidOperationException("the relay did not start:\n" + string.Join("\n", relay._output));
            }

            await Task.Delay(50);
        }

        return relay;
    }

    /// <summary>Waits up to <paramref name="wait"/> for a printed line containing <paramref name="text"/>.</summary>
    public async Task<string> WaitForOutputAsync(string text, TimeSpan wait)
    {
        var deadline = DateTime.UtcNow + wait;
        while (DateTime.UtcNow < deadline)
        {
            if (_output.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal)) is { } line)
            {
                return line;
            }

            await Task.Delay(20);
        }

        throw new TimeoutException($"the relay printed no line with \"{text}\":\n{string.Join("\n", _output.TakeLast(20))}");
    }

    /// <summary>The process id, for reading what it holds.</summary>
    public int Id => _process.Id;

    /// <summary>A port that was free a moment ago on loopback.</summary>
    public static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>Asks the relay to stop as a service manager does (SIGTERM); returns its exit code, or null if it kept running.</summary>
    public int? Terminate(TimeSpan wait) => Signal("TERM", wait);

    /// <summary>Stops the relay as Ctrl+C in its terminal does (SIGINT); returns its exit code, or null if it kept running.</summary>
    public int? Interrupt(TimeSpan wait) => Signal("INT", wait);

    private int? Signal(string name, TimeSpan wait)
    {
        using (var kill = Process.Start("kill", [$"-{name}", $"{_process.Id}"]))
        {
            kill.WaitForExit();
        }

        return _process.WaitForExit(wait) ? _process.ExitCode : null;
    }

    /// <summary>Kills the relay at once, as a crash or a kill -9 would.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private void Keep(string? line)
    {
        if (line is not null)
        {
            _output.Enqueue(line);
        }
    }
}
