namespace Domora.Module.HostCalls;

/// <summary>
/// One call the module makes to the host: its method name, the members of its argument object in the
/// order they are written, whether the caller waits for an answer through <c>OnNativeResult</c>, and an
/// example argument object.
/// </summary>
/// <param name="HasArgumentObject">False for the calls whose envelope carries "parameter": null.</param>
/// <param name="Mirrored">Whether the call is copied to the remote link.</param>
/// <param name="Answer">What the host's answer carries, for calls that expect one.</param>
/// <param name="Example">The argument object's compact JSON, or null when there is none.</param>
public sealed record OutboundCall(
    string Name,
    string Description,
    IReadOnlyList<CallMember> Members,
    bool ExpectsAnswer,
    string? Answer,
    bool HasArgumentObject,
    bool Mirrored,
    string? Example);
