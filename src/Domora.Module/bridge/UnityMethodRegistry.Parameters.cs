using Domora.Engine.Logging;
using NativeMethod;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

public static partial class UnityMethodRegistry
{
    /// <summary>Parses a call's parameter text into a JSON object; empty or invalid text is logged and gives null.</summary>
    public static JObject? ProcessParameter(string? parameter)
    {
        if (string.IsNullOrEmpty(parameter))
        {
            Log.Error("initData parameter is null or empty");
            return null;
        }

        try
        {
            return BridgeJson.ParseObject(parameter);
        }
        catch (JsonReaderException ex)
        {
            Log.Error("JSON解析错误: " + EchoedValue.Cut(ex.Message));
            Log.Error("尝试解析的参数: '" + EchoedValue.Cut(parameter) + "'");
            return null;
        }
    }

    /// <summary>The parsed parameter as the receive lines show it: indented, or empty when there is none.</summary>
    private static string Pretty(JObject? parsed) => parsed?.ToString(Formatting.Indented) ?? "";
}
