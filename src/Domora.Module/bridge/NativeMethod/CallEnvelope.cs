using System.Globalization;
using Newtonsoft.Json;

namespace NativeMethod;

/// <summary>Writes the envelope of a module-to-host call: "callId", "methodName" and "parameter", compactly.</summary>
internal static class CallEnvelope
{
    /// <param name="parameter">The argument object's JSON text, carried as a string; null writes JSON null.</param>
    public static string Write(string callId, string methodName, string? parameter)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            writer.WriteStartObject();
            writer.WritePropertyName("callId");
            writer.WriteValue(callId);
            writer.WritePropertyName("methodName");
            writer.WriteValue(methodName);
            writer.WritePropertyName("parameter");
            writer.WriteValue(parameter);
            writer.WriteEndObject();
        }

        return text.ToString();
    }
}
