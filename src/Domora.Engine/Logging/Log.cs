namespace Domora.Engine.Logging;

/// <summary>Severity of a log entry.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One entry of the engine log, stamped with the UTC time it was made.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message)
{
    public DateTime Time { get; init; } = DateTime.UtcNow;

    /// <summary>The lower-case level name used by text and JSON sinks ("info", "warning", "error").</summary>
    public string LevelName => Level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };
}

/// <summary>A destination for log entries. Sinks may be called from any thread.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);

    /// <summary>Writes out what the sink buffers; sinks that write through need nothing here.</summary>
    void Flush()
    {
    }
}

/// <summary>
/// The process-wide log. Writes go to every installed sink under one lock, so entries from the
/// network reader thread and the main thread never interleave inside one line. Sinks may buffer:
/// the frame loop flushes them once per frame, every error entry flushes them at once (so what led
/// to a failure is out before the process can end), and the process flushes them at exit.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = Array.Empty<ILogSink>();

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (Gate)
        {
            foreach (var sink in _sinks)
            {
                sink.Write(entry);
            }

            if (level == LogLevel.Error)
            {
                FlushSinks();
            }
        }
    }

    /// <summary>Writes out every sink's buffered entries.</summary>
    public static void Flush()
    {
        lock (Gate)
        {
            FlushSinks();
        }
    }

    /// <summary>Installs a sink until the returned handle is disposed.</summary>
    public static IDisposable AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }

        return new Removal(sink);
    }

    /// <summary>Removes a sink after writing out what it buffers.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            sink.Flush();
            _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    /// <summary>Starts capturing every entry in memory until the capture is disposed.</summary>
    public static MemoryLogSink Capture()
    {
        var sink = new MemoryLogSink();
        sink.Registration = AddSink(sink);
        return sink;
    }

    private static void FlushSinks()
    {
        foreach (var sink in _sinks)
        {
            sink.Flush();
        }
    }

    private sealed class Removal(ILogSink sink) : IDisposable
    {
        public void Dispose() => RemoveSink(sink);
    }
}
