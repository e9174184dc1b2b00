using System.Globalization;
using Domora.Engine.Logging;
using Newtonsoft.Json;

namespace NativeMethod;

public static partial class NativeMethods
{
    /// <summary>
    /// The argument object of a call: one member per value, keyed by the name at the same position,
    /// in argument order, written compactly. Mismatched counts are logged and give "{}".
    /// </summary>
    /// <exception cref="ArgumentNullException">A value is null; nothing can be sent for it.</exception>
    public static string SerializeParametersWithNames(object?[] values, string[] names)
    {
        if (values.Length != names.Length)
        {
            Log.Error($"参数数量不匹配: {values.Length} 值 vs {names.Length} 参数");
            return "{}";
        }

        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            writer.WriteStartObject();
            for (var i = 0; i < values.Length; i++)
            {
                var value = values[i] ?? throw new ArgumentNullException(names[i], $"argument \"{names[i]}\" of a host call cannot be null");
                writer.WritePropertyName(names[i]);
                WriteArgument(writer, value);
            }

            writer.WriteEndObject();
        }

        return text.ToString();
    }

    // Texts and numbers are written directly, exactly as the serializer would write them; it costs
    // a serializer pass per value otherwise, the larger part of a short call.
    private static void WriteArgument(JsonWriter writer, object value)
    {
        switch (value)
        {
            case string s:
                writer.WriteValue(s);
                break;
            case int n:
                writer.WriteValue(n);
                break;
            case float f:
                writer.WriteValue(f);
                break;
            case bool b:
                writer.WriteValue(b);
                break;
            default:
                BridgeJson.ArgumentSerializer.Serialize(writer, value);
                break;
        }
    }
}
