using NativeMethod;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Domora.Module.HostCalls;

/// <summary>
/// A call the module made to the host, read from the text the host channel received: one typed
/// record per outbound call of the table, <see cref="HostCallResponse"/> for an answer to a host
/// call, and <see cref="UnknownHostCallEvent"/> for a method the table does not list.
/// </summary>
/// <param name="CallId">The envelope's call identifier; an answer names it.</param>
public abstract partial record HostCallEvent(string CallId)
{
    /// <summary>The host method name.</summary>
    public abstract string MethodName { get; }

    /// <summary>Reads the text the module sent: a call envelope, or a result record (which has no method name).</summary>
    /// <exception cref="FormatException">The text is neither, or a member the call's table row requires is missing or of another type.</exception>
    public static HostCallEvent Parse(string text)
    {
        JObject sent;
        try
        {
            sent = BridgeJson.ParseObject(text);
        }
        catch (JsonReaderException ex)
        {
            throw new FormatException("the text is not a JSON object: " + ex.Message, ex);
        }

        var callId = Text(sent, "callId");
        if (sent["methodName"] is { Type: JTokenType.String } name)
        {
            return Create(callId, (string)name!, ArgumentObject(sent["parameter"]));
        }

        if (sent["code"] is { Type: JTokenType.Integer } code)
        {
            return new HostCallResponse(callId, (int)code, Text(sent, "message"), Text(sent, "data"));
        }

        throw new FormatException("the text is neither a call envelope (\"methodName\") nor a result record (\"code\")");
    }

    /// <summary>One member of the argument object, as the call's table row types it.</summary>
    protected static T Read<T>(JObject? arguments, string name, MemberType type)
    {
        var value = arguments?[name] ?? throw new FormatException($"the argument object has no member \"{name}\"");
        if (!type.Fits(value))
        {
            throw new FormatException($"the member \"{name}\" is {value.Type}; expected {type.JsonName()}");
        }

        return value.ToObject<T>(BridgeJson.RecordSerializer)!;
    }

    private static JObject? ArgumentObject(JToken? parameter)
    {
        if (parameter is null || parameter.Type == JTokenType.Null)
        {
            return null;
        }

        if (parameter.Type != JTokenType.String)
        {
            throw new FormatException("\"parameter\" is " + parameter.Type + "; expected the argument object's JSON as a string");
        }

        try
        {
            return BridgeJson.ParseObject((string)parameter!);
        }
        catch (JsonReaderException ex)
        {
            throw new FormatException("\"parameter\" does not hold a JSON object: " + ex.Message, ex);
        }
    }

    private static string Text(JObject sent, string name) =>
        sent[name] is { Type: JTokenType.String } value ? (string)value! : throw new FormatException($"the text has no string member \"{name}\"");
}

/// <summary>An outbound call whose caller waits for the host's answer.</summary>
public abstract record AnsweredHostCallEvent(string CallId) : HostCallEvent(CallId)
{
    /// <summary>The <c>OnNativeResult</c> request that hands <paramref name="data"/> to the waiting caller.</summary>
    public OnNativeResultRequest Answer(JToken data) => new(CallId, data);
}

/// <summary>The module's answer (<c>SendResponseToNative</c>) to a host call that carried an identifier.</summary>
public sealed record HostCallResponse(string CallId, int Code, string Message, string Data) : HostCallEvent(CallId)
{
    public override string MethodName => "SendResponseToNative";
}

/// <summary>A call envelope naming a method the call table does not list.</summary>
public sealed record UnknownHostCallEvent(string CallId, string Name, JObject? Arguments) : HostCallEvent(CallId)
{
    public override string MethodName => Name;
}
