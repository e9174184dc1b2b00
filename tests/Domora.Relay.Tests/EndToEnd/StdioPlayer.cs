using Domora.Relay.Tests.Browser;
using Domora.Testing;

namespace Domora.Relay.Tests.EndToEnd;

/// <summary>The headless player with the stdio host, linked to a relay: the test is its host, line by line.</summary>
public sealed class StdioPlayer : IDisposable
{
    private readonly LivePlayer _player;

    private StdioPlayer(LivePlayer player) => _player = player;

    /// <summary>Host calls the module made (stdout), in order.</summary>
    public IReadOnlyList<string> Calls => _player.Stdout;

    /// <summary>The module's log lines (stderr).</summary>
    public IReadOnlyList<string> Log => _player.Stderr;

    /// <summary>Starts the player from its own build output (this project does not copy it beside the tests).</summary>
    public static StdioPlayer Start(int relayPort)
    {
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        var playerDll = Path.Combine(RepositoryFolder.Root, "src", "Domora.Player", "bin", configuration, "net10.0", "Domora.Player.dll");
        return new StdioPlayer(new PlayerLauncher(playerDll).Start(["--headless", "--host", "stdio", "--relay", $"127.0.0.1:{relayPort}"]));
    }

    /// <summary>Sends one call request line, as the host would.</summary>
    public void Send(string callRequest) => _player.Write(callRequest + "\n");

    /// <summary>Waits up to 15 s for a log line starting with <paramref name="prefix"/>.</summary>
    public Task<string> WaitForLogAsync(string prefix) => WaitForAsync(() => Log, prefix, "log line");

    /// <summary>Waits up to 15 s for a host call line containing <paramref name="text"/>.</summary>
    public Task<string> WaitForCallAsync(string text) => WaitForAsync(() => Calls, text, "host call");

    /// <summary>Waits up to 15 s for a log line containing <paramref name="text"/> after the first <paramref name="skip"/> lines; returns its index.</summary>
    public async Task<int> WaitForLogAfterAsync(int skip, string text)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < deadline)
        {
            var log = Log;
            var index = log.Skip(skip).TakeWhile(l => !l.Contains(text, StringComparison.Ordinal)).Count();
            if (index < log.Count - skip)
            {
                return skip + index;
            }

            await Task.Delay(25);
        }

        throw new TimeoutException($"no log line with \"{text}\" after line {skip}; player log:\n{string.Join("\n", Log.TakeLast(40))}");
    }

    /// <summary>Closes the host's side; the player quits once it has handled what it read. Returns the exit code.</summary>
    public int Finish()
    {
        _player.CloseInput();
        return _player.WaitForExit(timeoutSeconds: 20);
    }

    /// <inheritdoc/>
    public void Dispose() => _player.Dispose();

    private async Task<string> WaitForAsync(Func<IReadOnlyList<string>> lines, string text, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < deadline)
        {
            var line = lines().FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
            if (line is not null)
            {
                return line;
            }

            await Task.Delay(25);
        }

        throw new TimeoutException($"no {what} with \"{text}\"; player log:\n{string.Join("\n", Log.TakeLast(40))}");
    }
}
