namespace NativeMethod;

/// <summary>The module's answer to a host call that carried an identifier.</summary>
[Serializable]
public class CallResult
{
    /// <summary>Identifier of the host call being answered.</summary>
    public string? callId;

    /// <summary>Result code; the module only writes 0.</summary>
    public int code;

    /// <summary>Result text; the module only writes "Success".</summary>
    public string? message;

    /// <summary>The answer itself.</summary>
    public string? data;
}
