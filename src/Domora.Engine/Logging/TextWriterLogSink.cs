using System.Globalization;
using Newtonsoft.Json;

namespace Domora.Engine.Logging;

/// <summary>How a text sink lays out its entries.</summary>
public enum LogFormat
{
    /// <summary>"[level] message" per entry; a multi-line message spans several lines.</summary>
    Text,

    /// <summary>One JSON object per line with "time" (UTC), "level" and "message", so multi-line messages stay one entry.</summary>
    Json,
}

/// <summary>
/// Writes entries to a text writer (standard error, a file). The writer's buffer holds them until
/// <see cref="Flush"/>, which the log calls once per frame, on every error entry and at exit.
/// </summary>
public sealed class TextWriterLogSink(TextWriter writer, LogFormat format = LogFormat.Text) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (format == LogFormat.Json)
        {
            writer.WriteLine(ToJson(entry));
            return;
        }

        // In pieces: the writer's buffer takes them without a joined copy of every message.
        writer.Write('[');
        writer.Write(entry.LevelName);
        writer.Write("] ");
        writer.WriteLine(entry.Message);
    }

    public void Flush() => writer.Flush();

    public static string ToJson(in LogEntry entry)
    {
        using var text = new StringWriter();
        using (var json = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            json.WriteStartObject();
            json.WritePropertyName("time");
            json.WriteValue(entry.Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WritePropertyName("level");
            json.WriteValue(entry.LevelName);
            json.WritePropertyName("message");
            json.WriteValue(entry.Message);
            json.WriteEndObject();
        }

        return text.ToString();
    }
}

/// <summary>Drops every entry (benchmarks measure work without console cost).</summary>
public sealed class NullLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
    }
}
