using Domora.Engine.Logging;

namespace NativeMethod;

/// <summary>
/// Callbacks of outbound calls that expect an answer, kept under their call identifier until the
/// host's answer arrives. Entries have no time-out; one that waits too long is reported once.
/// Main thread only.
/// </summary>
public static class CallbackStore
{
    private const string UnnamedMethod = "(unnamed)";

    private static readonly Dictionary<string, PendingCallback> callbacks = new(StringComparer.Ordinal);

    /// <summary>How long an answer may be pending before one warning names it; 60 s unless set.</summary>
    public static TimeSpan OverdueAfter { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>How many callbacks wait for their answer.</summary>
    public static int Count => callbacks.Count;

    /// <summary>How long the longest-waiting callback has waited; zero when none waits.</summary>
    public static TimeSpan OldestAge
    {
        get
        {
            var now = Clock.GetTimestamp();
            var oldest = TimeSpan.Zero;
            foreach (var entry in callbacks.Values)
            {
                var age = Clock.GetElapsedTime(entry.RegisteredAt, now);
                if (age > oldest)
                {
                    oldest = age;
                }
            }

            return oldest;
        }
    }

    /// <summary>The clock entries are aged by; tests replace it.</summary>
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Keeps <paramref name="callback"/> under <paramref name="callId"/>, replacing an earlier one; null is ignored.</summary>
    public static void Register(string callId, Action<string>? callback) => Register(callId, UnnamedMethod, callback);

    /// <summary>
    /// Keeps <paramref name="callback"/> under <paramref name="callId"/>, replacing an earlier one, and
    /// remembers <paramref name="methodName"/> for the overdue warning; null is ignored.
    /// </summary>
    public static void Register(string callId, string methodName, Action<string>? callback)
    {
        if (callback is null)
        {
            return;
        }

        callbacks[callId] = new PendingCallback(callback, methodName, Clock.GetTimestamp());
    }

    /// <summary>Hands <paramref name="result"/> to the callback kept under <paramref name="callId"/> and forgets it; unknown identifiers are ignored.</summary>
    public static void Invoke(string callId, string result)
    {
        // Forgotten before the call: a callback that throws must not run again on a repeated answer.
        if (callbacks.Remove(callId, out var entry))
        {
            entry.Callback(result);
        }
    }

    /// <summary>Logs one warning for each entry pending longer than <see cref="OverdueAfter"/> that has not been reported yet.</summary>
    public static void WarnAboutOverdueAnswers()
    {
        var now = Clock.GetTimestamp();
        foreach (var (callId, entry) in callbacks)
        {
            if (entry.Reported)
            {
                continue;
            }

            var age = Clock.GetElapsedTime(entry.RegisteredAt, now);
            if (age > OverdueAfter)
            {
                entry.Reported = true;
                Log.Warning($"[CallbackStore] No answer for {entry.MethodName} (callId {callId}) after {age.TotalSeconds:F0} s; its callback keeps waiting");
            }
        }
    }

    /// <summary>Forgets every entry, as a fresh process starts (tests).</summary>
    internal static void Clear() => callbacks.Clear();

    private sealed class PendingCallback(Action<string> callback, string methodName, long registeredAt)
    {
        public Action<string> Callback { get; } = callback;

        public string MethodName { get; } = methodName;

        public long RegisteredAt { get; } = registeredAt;

        public bool Reported { get; set; }
    }
}
