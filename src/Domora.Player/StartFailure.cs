using Domora.Engine.Logging;

namespace Domora.Player;

/// <summary>
/// How a failure that ends the player before or during its start is reported: one error entry in the
/// run's log format, its message on one line, never the stack trace (a host reading JSON entries from
/// standard error must be able to parse every line).
/// </summary>
internal static class StartFailure
{
    /// <summary>The one-line text of a failure that escaped the boot.</summary>
    public static string Describe(Exception ex) => ex switch
    {
        // These carry a complete message of their own (a missing script, a bad script line, unreadable content).
        FileNotFoundException or FormatException or IOException => OneLine(ex.Message),
        _ => OneLine($"error: start-up failed: {ex.GetType().Name}: {ex.Message}"),
    };

    /// <summary>Writes one error entry straight to standard error, for failures before the log sink exists.</summary>
    public static void WriteBeforeLog(LogFormat format, string message) =>
        new TextWriterLogSink(Console.Error, format).Write(new LogEntry(LogLevel.Error, OneLine(message)));

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
