using Domora.Engine.IO;
using NativeMethod;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

/// <summary>The frames the client writes to the relay, each rendered as the text of one frame without its line feed.</summary>
internal static class RelayFrames
{
    /// <summary>The compact "register" frame.</summary>
    public static string Register(string code) =>
        new JObject { ["type"] = "register", ["code"] = code }.ToString(Formatting.None);

    /// <summary>The compact "heartbeat" frame stamped with <paramref name="unixMilliseconds"/>.</summary>
    public static string Heartbeat(long unixMilliseconds) =>
        new JObject { ["type"] = "heartbeat", ["timestamp"] = unixMilliseconds }.ToString(Formatting.None);

    /// <summary>The indented "unity_message" frame around the payload of <paramref name="data"/>.</summary>
    public static string UnityMessage(object? data) =>
        new JObject { ["type"] = "unity_message", ["data"] = Payload(data) }.ToString(Formatting.Indented);

    /// <summary>
    /// A JSON value goes as it is; a text in braces goes as the object it spells, or as a JSON string
    /// when it does not parse; anything else goes as its JSON serialisation (nothing gives null).
    /// </summary>
    public static JToken Payload(object? data)
    {
        switch (data)
        {
            case JToken token:
                return token;
            case string text when text.StartsWith('{') && text.EndsWith('}'):
                try
                {
                    return BridgeJson.ParseObject(text);
                }
                catch (JsonException)
                {
                    return new JValue(text);
                }

            default:
                return JToken.Parse(JsonConvert.SerializeObject(data, ReflectionContractResolver.Settings));
        }
    }
}
