using Domora.Module.HostCalls;

// The inbound rows come from the call table; a few calls have a handler of their own.
public static partial class UnityMethodRegistry
{
    private static readonly Dictionary<string, Action<string?, string?>> OwnHandlers = new(StringComparer.Ordinal)
    {
        ["InitData"] = InitData,
        ["OnNativeResult"] = OnNativeResult,
        ["PrintMessage"] = PrintMessage,
    };

    /// <summary>The logic methods the table forwards to, in lookup order.</summary>
    private static IEnumerable<string> BridgeActionMethodNames =>
        HostCallTable.Inbound.Where(row => row.LogicMethod is not null).Select(row => row.LogicMethod!);
}
