namespace Domora.Module.HostCalls;

/// <summary>How a call's receive line shows its parameter.</summary>
public enum ReceiveLog
{
    /// <summary>The parameter text as it came, before it is parsed.</summary>
    Raw,

    /// <summary>The parsed object, indented, after parsing.</summary>
    Parsed,

    /// <summary>No parameter at all, only the call's name.</summary>
    NameOnly,
}

/// <summary>When and with what an inbound call is handed to the house logic.</summary>
public enum ForwardRule
{
    /// <summary>Only when the parameter is a JSON object, with that object.</summary>
    IfParsed,

    /// <summary>Always, with the parsed object or null.</summary>
    Always,

    /// <summary>Always, with no argument; the parameter is not passed on.</summary>
    WithoutArguments,

    /// <summary>Never: the module handles or only logs the call.</summary>
    Never,
}

/// <summary>
/// One call the host makes into the module: its method name, the members of its parameter object,
/// how it is logged and forwarded, the house logic's <c>BridgeAction</c> method it reaches, and an
/// example parameter that the sample house logic takes without a warning.
/// </summary>
public sealed record InboundCall(
    string Name,
    string Description,
    ReceiveLog Log,
    ForwardRule Rule,
    string? LogicMethod,
    IReadOnlyList<CallMember> Members,
    string Example);
