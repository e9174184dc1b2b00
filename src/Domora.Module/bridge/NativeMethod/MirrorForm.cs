using Domora.Engine.Logging;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace NativeMethod;

/// <summary>
/// The copy of an outbound text that the remote link receives: the same object with "parameter"
/// parsed into a nested object, so the relay's browser tool shows it as a tree.
/// </summary>
internal static class MirrorForm
{
    /// <summary>The mirror of a call envelope, from the values the envelope was written from.</summary>
    public static JObject OfCall(string callId, string methodName, string? parameter) =>
        WithParameterTree(new JObject { ["callId"] = callId, ["methodName"] = methodName, ["parameter"] = parameter }, parameter);

    /// <summary>The mirror of an answer record: its members and an empty "parameter".</summary>
    public static JObject OfResult(CallResult result)
    {
        var mirror = JObject.FromObject(result, BridgeJson.RecordSerializer);
        mirror["parameter"] = new JObject();
        return mirror;
    }

    /// <summary>The mirror of a text handed in as it is.</summary>
    public static JObject Build(string json)
    {
        var mirror = string.IsNullOrEmpty(json) ? new JObject() : BridgeJson.ParseObject(json);
        var parameter = mirror["parameter"] is { Type: not JTokenType.Null } token ? token.ToString() : null;
        return WithParameterTree(mirror, parameter);
    }

    // A parameter text that is not a JSON object stays in the mirror as it is, with a warning.
    private static JObject WithParameterTree(JObject mirror, string? parameter)
    {
        if (string.IsNullOrWhiteSpace(parameter))
        {
            mirror["parameter"] = new JObject();
            return mirror;
        }

        try
        {
            mirror["parameter"] = BridgeJson.ParseObject(parameter);
        }
        catch (JsonReaderException ex)
        {
            Log.Warning("Failed to parse parameter as JObject: " + ex.Message + ". Using raw string instead.");
        }

        return mirror;
    }
}
