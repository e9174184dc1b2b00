using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Domora.Relay.Tests.Browser;

namespace Domora.Relay.Tests.EndToEnd;

/// <summary>The headless player with the stdio host, linked to a relay: the test is its host, line by line.</summary>
public sealed class StdioPlayer : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _calls = new();
    private readonly ConcurrentQueue<string> _log = new();

    private StdioPlayer(Process process) => _process = process;

    /// <summary>Host calls the module made (stdout), in order.</summary>
    public IReadOnlyCollection<string> Calls => _calls;

    /// <summary>The module's log lines (stderr).</summary>
    public IReadOnlyCollection<string> Log => _log;

    /// <summary>Starts the player from its own build output.</summary>
    public static StdioPlayer Start(int relayPort)
    {
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        var playerDll = Path.Combine(RepositoryFolder.Root, "src", "Domora.Player", "bin", configuration, "net10.0", "Domora.Player.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
            StandardInputEncoding = new UTF8Encoding(false),
            WorkingDirectory = Path.GetDirectoryName(playerDll)!,
        };
        foreach (var arg in new[] { playerDll, "--headless", "--host", "stdio", "--relay", $"127.0.0.1:{relayPort}" })
        {
            info.ArgumentList.Add(arg);
        }

        var player = new StdioPlayer(Process.Start(info) ?? throw new InvalidOperationException("could not start the player"));
        player._process.OutputDataReceived += (_, e) => Keep(player._calls, e.Data);
        player._process.ErrorDataReceived += (_, e) => Keep(player._log, e.Data);
        player._process.BeginOutputReadLine();
        player._process.BeginErrorReadLine();
        return player;
    }

    /// <summary>Sends one call request line, as the host would.</summary>
    public void Send(string callRequest)
    {
        _process.StandardInput.WriteLine(callRequest);
        _process.StandardInput.Flush();
    }

    /// <summary>Waits up to 15 s for a log line starting with <paramref name="prefix"/>.</summary>
    public Task<string> WaitForLogAsync(string prefix) => WaitForAsync(_log, prefix, "log line");

    /// <summary>Waits up to 15 s for a host call line containing <paramref name="text"/>.</summary>
    public Task<string> WaitForCallAsync(string text) => WaitForAsync(_calls, text, "host call");

    /// <summary>Waits up to 15 s for a log line containing <paramref name="text"/> after the first <paramref name="skip"/> lines; returns its index.</summary>
    public async Task<int> WaitForLogAfterAsync(int skip, string text)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < deadline)
        {
            var index = _log.Skip(skip).TakeWhile(l => !l.Contains(text, StringComparison.Ordinal)).Count();
            if (index < _log.Count - skip)
            {
                return skip + index;
            }

            await Task.Delay(25);
        }

        throw new TimeoutException($"no log line with \"{text}\" after line {skip}; player log:\n{string.Join("\n", _log.TakeLast(40))}");
    }

    /// <summary>Closes the host's side; the player quits once it has handled what it read. Returns the exit code.</summary>
    public int Finish()
    {
        _process.StandardInput.Close();
        if (!_process.WaitForExit(20_000))
        {
            throw new TimeoutException("the player did not quit after its input ended");
        }

        return _process.ExitCode;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
    }

    private static void Keep(ConcurrentQueue<string> lines, string? line)
    {
        if (line is not null)
        {
            lines.Enqueue(line);
        }
    }

    private async Task<string> WaitForAsync(ConcurrentQueue<string> lines, string text, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < deadline)
        {
            var line = lines.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
            if (line is not null)
            {
                return line;
            }

            await Task.Delay(25);
        }

        throw new TimeoutException($"no {what} with \"{text}\"; player log:\n{string.Join("\n", _log.TakeLast(40))}");
    }
}
