using System.Collections.Concurrent;
using Domora.Relay;

namespace Domora.Relay.Tests;

/// <summary>A relay on free loopback ports for one test, with its log lines kept for assertions.</summary>
public sealed class RunningRelay : IAsyncDisposable
{
    private readonly ConcurrentQueue<string> _log = new();

    /// <summary>The relay under test.</summary>
    public RelayServer Server { get; private set; } = null!;

    /// <summary>Log lines so far.</summary>
    public IReadOnlyCollection<string> Log => _log;

    /// <summary>Starts a relay on ports picked by the system.</summary>
    public static async Task<RunningRelay> StartAsync(RelayOptions? options = null)
    {
        var relay = new RunningRelay();
        relay.Server = await RelayServer.StartAsync(options ?? new RelayOptions { DevicePort = 0, WebPort = 0 }, relay._log.Enqueue);
        return relay;
    }

    /// <summary>Waits up to 5 s for a log line containing <paramref name="text"/>.</summary>
    public async Task<string> WaitForLogAsync(string text)
    {
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < deadline)
        {
            var line = _log.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
            if (line is not null)
            {
                return line;
            }

            await Task.Delay(20);
        }

        throw new TimeoutException($"no log line with \"{text}\"; log:\n{string.Join("\n", _log)}");
    }

    /// <inheritdoc/>
    public ValueTask DisposeAsync() => Server.DisposeAsync();
}
