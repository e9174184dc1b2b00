using Domora.Engine.Logging;
using Domora.Module.HostCalls;
using NativeMethod;
using Newtonsoft.Json.Linq;

// The handlers the inbound table's rows are built into. A "raw" receive line shows the parameter
// text as it came; a "parsed" line shows the parsed object indented.
public static partial class UnityMethodRegistry
{
    private static void RegisterInboundMethods()
    {
        foreach (var row in HostCallTable.Inbound)
        {
            Register(row.Name, OwnHandlers.GetValueOrDefault(row.Name) ?? HandlerOf(row));
        }
    }

    private static Action<string?, string?> HandlerOf(InboundCall row) => (row.Log, row.Rule) switch
    {
        (ReceiveLog.Parsed, ForwardRule.IfParsed) => ParsedForwardIfParsed(row.Name, row.LogicMethod!),
        (ReceiveLog.Raw, ForwardRule.IfParsed) => RawForwardIfParsed(row.Name, row.LogicMethod!),
        (ReceiveLog.Raw, ForwardRule.Always) => RawForwardAlways(row.Name, row.LogicMethod!),
        (ReceiveLog.Raw, ForwardRule.WithoutArguments) => RawForwardWithoutArguments(row.Name, row.LogicMethod!),
        (ReceiveLog.NameOnly, ForwardRule.WithoutArguments) => NamedForwardWithoutArguments(row.Name, row.LogicMethod!),
        (ReceiveLog.Raw, ForwardRule.Never) => RawLogOnly(row.Name),
        _ => throw new InvalidOperationException($"the inbound row {row.Name} has no handler for {row.Log} and {row.Rule}"),
    };

    private static string ReceivedPrefix(string inbound) => "Unity received [" + inbound + "] from Native: ";

    private static Action<string?, string?> ParsedForwardIfParsed(string inbound, string logicMethod)
    {
        var prefix = ReceivedPrefix(inbound);
        return (_, parameter) =>
        {
            var parsed = ProcessParameter(parameter);
            // Parsing comes first, so invalid text leaves ProcessParameter's error followed by a
            // receive line with nothing after the prefix.
            Log.Info(prefix + Pretty(parsed));
            if (parsed is not null)
            {
                InvokeBridgeActionMethod(logicMethod, [parsed]);
            }
        };
    }

    private static Action<string?, string?> RawForwardIfParsed(string inbound, string logicMethod)
    {
        var prefix = ReceivedPrefix(inbound);
        return (_, parameter) =>
        {
            Log.Info(prefix + parameter);
            var parsed = ProcessParameter(parameter);
            if (parsed is not null)
            {
                InvokeBridgeActionMethod(logicMethod, [parsed]);
            }
        };
    }

    private static Action<string?, string?> RawForwardAlways(string inbound, string logicMethod)
    {
        var prefix = ReceivedPrefix(inbound);
        return (_, parameter) =>
        {
            Log.Info(prefix + parameter);
            // A failed parse still forwards: the array then holds one null, so the logic method
            // must accept one argument that may be null.
            InvokeBridgeActionMethod(logicMethod, [ProcessParameter(parameter)]);
        };
    }

    private static Action<string?, string?> RawForwardWithoutArguments(string inbound, string logicMethod)
    {
        var prefix = ReceivedPrefix(inbound);
        return (_, parameter) =>
        {
            Log.Info(prefix + parameter);
            // The empty array requires a logic method without parameters; the host's text is
            // logged but not parsed.
            InvokeBridgeActionMethod(logicMethod, []);
        };
    }

    private static Action<string?, string?> NamedForwardWithoutArguments(string inbound, string logicMethod)
    {
        var line = "Unity received [" + inbound + "] from Native";
        return (_, _) =>
        {
            Log.Info(line);
            InvokeBridgeActionMethod(logicMethod, []);
        };
    }

    private static Action<string?, string?> RawLogOnly(string inbound)
    {
        var prefix = ReceivedPrefix(inbound);
        return (_, parameter) => Log.Info(prefix + parameter);
    }

    private static void PrintMessage(string? callId, string? parameter) => Log.Info("Unity received message from Native: " + parameter);

    // The host's answer to an outbound call: {"callId": the envelope's identifier, "data": the answer}.
    private static void OnNativeResult(string? callId, string? parameter)
    {
        Log.Info("Unity received [OnNativeResult] from Native: " + parameter);
        try
        {
            if (parameter is null)
            {
                // Caught below, so a null answer ends as an error line and does not reach the
                // dispatcher.
                throw new ArgumentNullException(nameof(parameter), "the answer has no parameter");
            }

            // A plain text search, not a member check: {"callId":"7"} is dropped without an error,
            // while text that merely mentions both names goes on to be parsed.
            if (!parameter.Contains("callId", StringComparison.Ordinal) || !parameter.Contains("data", StringComparison.Ordinal))
            {
                return;
            }

            var answer = BridgeJson.ParseObject(parameter);
            // Both members are read before the store is called, so a missing one throws and leaves
            // the store untouched; a JSON null becomes empty text.
            CallbackStore.Invoke(MemberText(answer, "callId"), MemberText(answer, "data"));
        }
        catch (Exception ex)
        {
            Log.Error($"Failed to parse CallResult: {ex.Message}");
        }
    }

    // A string gives its characters, an object or array its indented JSON, anything else its plain text.
    private static string MemberText(JObject answer, string name) =>
        (answer[name] ?? throw new KeyNotFoundException($"the answer has no member \"{name}\"")).ToString();
}
