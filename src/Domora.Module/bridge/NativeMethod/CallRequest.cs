namespace NativeMethod;

/// <summary>
/// One call from the host: its identifier, the inbound method name and the JSON text of its
/// argument object. A member missing from the JSON leaves its field empty.
/// </summary>
[Serializable]
public class CallRequest
{
    /// <summary>The caller's identifier for the call; handlers ignore it.</summary>
    public string? callId;

    /// <summary>Inbound method name, matched exactly against the registry.</summary>
    public string? methodName;

    /// <summary>JSON text of the call's argument object.</summary>
    public string? parameter;
}
