using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Domora.Relay;

/// <summary>Reads and writes the relay's JSON frames.</summary>
internal static class JsonFrames
{
    /// <summary>Parses one whole frame as a JSON object; null when it is anything else.</summary>
    public static JObject? ParseObject(string text)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            if (JToken.ReadFrom(reader) is not JObject frame)
            {
                return null;
            }

            // Text after the object means the frame was two values or garbage.
            return reader.Read() ? null : frame;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Compact single-line form: JSON escapes control characters inside strings, so no line feed can appear.</summary>
    public static string Compact(JToken token) => token.ToString(Formatting.None);

    /// <summary>UTC milliseconds since the Unix epoch.</summary>
    public static long NowMilliseconds() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
