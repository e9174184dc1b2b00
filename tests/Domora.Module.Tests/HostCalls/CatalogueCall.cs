using System.Reflection;
using Domora.Module.HostCalls;
using NativeMethod;
using Newtonsoft.Json.Linq;

namespace Domora.Module.Tests.HostCalls;

/// <summary>Calls the catalogue operation of an outbound table row with the row's example arguments.</summary>
public static class CatalogueCall
{
    // The haptic operation takes a pattern name and sends the two platform codes it maps to.
    private static readonly Dictionary<string, string> InputsOtherThanTheExample = new(StringComparer.Ordinal)
    {
        ["TriggerHapticFeedback"] = """{"type":"Select"}""",
    };

    /// <summary>The catalogue's public operation of that name.</summary>
    public static MethodInfo Operation(string name) =>
        typeof(NativeMethods).GetMethods(BindingFlags.Public | BindingFlags.Static).Single(method => method.Name == name);

    /// <summary>Whether the operation's last parameter is the callback of an answer.</summary>
    public static bool TakesCallback(MethodInfo operation) =>
        operation.GetParameters() is [.., var last] && last.ParameterType == typeof(Action<string>);

    /// <summary>Calls the row's operation with its example's values, by parameter name, and <paramref name="callback"/>.</summary>
    public static void Invoke(OutboundCall row, Action<string>? callback = null)
    {
        var operation = Operation(row.Name);
        var input = JObject.Parse(InputsOtherThanTheExample.GetValueOrDefault(row.Name) ?? row.Example ?? "{}");
        var arguments = operation.GetParameters()
            .Select(parameter => parameter.ParameterType == typeof(Action<string>)
                ? callback
                : (input[parameter.Name!] ?? throw new InvalidOperationException($"the example of {row.Name} has no \"{parameter.Name}\"")).ToObject(parameter.ParameterType))
            .ToArray();
        operation.Invoke(null, BindingFlags.DoNotWrapExceptions, null, arguments, null);
    }
}
