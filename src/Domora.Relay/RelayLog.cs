namespace Domora.Relay;

/// <summary>The relay's log: one line per event, written to the sink the host chose (the console, or a test's list).</summary>
public sealed class RelayLog(Action<string> sink)
{
    private readonly Lock _lock = new();

    /// <summary>Writes one line, stamped with the UTC time.</summary>
    public void Write(string line)
    {
        lock (_lock)
        {
            sink($"{DateTime.UtcNow:HH:mm:ss.fff} {line}");
        }
    }
}
