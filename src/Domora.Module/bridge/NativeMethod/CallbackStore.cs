namespace NativeMethod;

/// <summary>
/// Callbacks of outbound calls that expect an answer, kept under their call identifier until the
/// host's answer arrives. Main thread only.
/// </summary>
public static class CallbackStore
{
    private static readonly Dictionary<string, Action<string>> callbacks = new(StringComparer.Ordinal);

    /// <summary>Keeps <paramref name="callback"/> under <paramref name="callId"/>, replacing an earlier one; null is ignored.</summary>
    public static void Register(string callId, Action<string>? callback)
    {
        if (callback is null)
        {
            return;
        }

        callbacks[callId] = callback;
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
    }
}
