namespace NativeMethod;

/// <summary>
/// Callbacks of outbound calls that expect an answer, kept under their call identifier until the
/// host's answer arrives. Main thread only.
/// </summary>
public static class CallbackStore
{
    private static readonly Dictionary<string, Action<string>> callbacks = new(StringComparer.Ordinal);

    // When each pending callback was registered (milliseconds of the system's tick count), for the player's statistics.
    private static readonly Dictionary<string, long> registeredAt = new(StringComparer.Ordinal);

    /// <summary>Callbacks waiting for their answer.</summary>
    public static int PendingCount => callbacks.Count;

    /// <summary>Seconds the longest-waiting callback has waited, or null when none waits.</summary>
    public static double? OldestPendingSeconds
    {
        get
        {
            long? oldest = null;
            foreach (var at in registeredAt.Values)
            {
                oldest = oldest is { } o && o <= at ? o : at;
            }

            return oldest is { } first ? (Environment.TickCount64 - first) / 1000.0 : null;
        }
    }

    /// <summary>Keeps <paramref name="callback"/> under <paramref name="callId"/>, replacing an earlier one; null is ignored.</summary>
    public static void Register(string callId, Action<string>? callback)
    {
        if (callback is null)
        {
            return;
        }

        callbacks[callId] = callback;
        registeredAt[callId] = Environment.TickCount64;
    }

    /// <summary>Hands <paramref name="result"/> to the callback kept under <paramref name="callId"/> and forgets it; unknown identifiers are ignored.</summary>
    public static void Invoke(string callId, string result)
    {
        if (!callbacks.TryGetValue(callId, out var callback))
        {
            return;
        }

        // Removed only after the call, so a callback that fails stays registered.
        callback(result);
        callbacks.Remove(callId);
        registeredAt.Remove(callId);
    }
}
