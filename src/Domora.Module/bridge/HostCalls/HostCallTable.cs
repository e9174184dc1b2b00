namespace Domora.Module.HostCalls;

/// <summary>
/// Every call between the host and the module, in both directions: the one source the registry
/// registers its handlers from, the call reference and the typed requests and events are made from,
/// and the tests hold the outbound catalogue to.
/// </summary>
public static partial class HostCallTable
{
    /// <summary>The calls the host makes into the module. Rows that forward are in the order their logic methods are looked up.</summary>
    public static IReadOnlyList<InboundCall> Inbound => InboundCalls;

    /// <summary>The calls the module makes to the host, in catalogue order.</summary>
    public static IReadOnlyList<OutboundCall> Outbound => OutboundCalls;

    /// <summary>The inbound call of that exact name, or null.</summary>
    public static InboundCall? FindInbound(string name) => InboundCalls.FirstOrDefault(call => call.Name == name);

    /// <summary>The outbound call of that exact name, or null.</summary>
    public static OutboundCall? FindOutbound(string name) => OutboundCalls.FirstOrDefault(call => call.Name == name);

    private static CallMember Required(string name, MemberType type, string description) => new(name, type, true, description);

    private static CallMember Optional(string name, MemberType type, string description) => new(name, type, false, description);
}
