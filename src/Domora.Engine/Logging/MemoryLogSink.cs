/*
 * Collects log entries in a list that also serves as its own lock, so writing, clearing and
 * reading can happen on different threads. The queries go through Entries, which copies the list
 * under the lock, so each one filters a fixed snapshot that later writes don't alter.
 */
namespace Domora.Engine.Logging;

/// <summary>Keeps every entry in memory; tests read it to assert exact log texts.</summary>
public sealed class MemoryLogSink : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = new();

    internal IDisposable? Registration { get; set; }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                return _entries.ToArray();
            }
        }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public IEnumerable<string> MessagesAt(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(LogLevel level, string message) => Entries.Any(e => e.Level == level && e.Message == message);

    public void Write(in LogEntry entry)
    {
        lock (_entries)
        {
            _entries.Add(entry);
        }
    }

    public void Clear()
    {
        lock (_entries)
        {
            _entries.Clear();
        }
    }

    /// <summary>
    /// Ends whatever Registration holds, if anything; the collected entries stay readable.
    /// </summary>
    public void Dispose() => Registration?.Dispose();
}
