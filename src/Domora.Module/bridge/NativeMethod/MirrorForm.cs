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
    public static JObject Build(string json)
    {
        var mirror = string.IsNullOrEmpty(json) ? new JObject() : BridgeJson.ParseObject(json);
        if (mirror["parameter"] is { Type: not JTokenType.Null } parameter)
        {
            var text = parameter.ToString();
            if (!string.IsNullOrWhiteSpace(text))
            {
                try
                {
                    mirror["parameter"] = BridgeJson.ParseObject(text);
                }
                catch (JsonReaderException ex)
                {
                    Log.Warning("Failed to parse parameter as JObject: " + ex.Message + ". Using raw string instead.");
                }

                return mirror;
            }
        }

        mirror["parameter"] = new JObject();
        return mirror;
    }
}
