/// <summary>The clock the bridge's log lines are stamped with.</summary>
internal static class UnixTime
{
    /// <summary>The current UTC time in whole milliseconds since the Unix epoch.</summary>
    public static long NowMilliseconds() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
