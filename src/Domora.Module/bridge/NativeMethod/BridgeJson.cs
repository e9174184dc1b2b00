using System.Globalization;
using Domora.Engine.IO;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace NativeMethod;

/// <summary>
/// The JSON settings every bridge text is read and written with. Strings are never reinterpreted
/// as dates: the host's texts reach the logic exactly as they were sent.
/// </summary>
internal static class BridgeJson
{
    /// <summary>Reads and writes the call records; trailing text after the record is an error.</summary>
    public static readonly JsonSerializer RecordSerializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        DateParseHandling = DateParseHandling.None,
        CheckAdditionalContent = true,
        ContractResolver = ReflectionContractResolver.Instance,
    });

    /// <summary>Converts call arguments: loops skipped, null record members left out, no indentation.</summary>
    public static readonly JsonSerializer ArgumentSerializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
        ContractResolver = ReflectionContractResolver.Instance,
        NullValueHandling = NullValueHandling.Ignore,
        Formatting = Formatting.None,
    });

    /// <summary>Parses a JSON object; anything else (an array, a value, trailing text) is a <see cref="JsonReaderException"/>.</summary>
    public static JObject ParseObject(string json)
    {
        using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
        var result = JObject.Load(reader);
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment)
            {
                throw new JsonReaderException($"Additional text found in JSON string after parsing content. Path '{reader.Path}', line {reader.LineNumber}, position {reader.LinePosition}.");
            }
        }

        return result;
    }

    /// <summary>Reads one record; empty text or JSON null gives null.</summary>
    public static T? ReadRecord<T>(string json)
        where T : class
    {
        using var reader = new JsonTextReader(new StringReader(json));
        return RecordSerializer.Deserialize<T>(reader);
    }

    /// <summary>Writes one record compactly, members in field order.</summary>
    public static string WriteRecord(object record)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            RecordSerializer.Serialize(writer, record);
        }

        return text.ToString();
    }
}
