namespace Domora.Module.HostCalls;

/// <summary>One member of a call's argument object: its key, JSON type, whether it must be there, and what it means.</summary>
public sealed record CallMember(string Name, MemberType Type, bool Required, string Description);
