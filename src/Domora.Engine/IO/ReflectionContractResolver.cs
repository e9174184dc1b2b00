using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Domora.Engine.IO;

/// <summary>
/// Newtonsoft's contracts with the members of records read and written through reflection. The default
/// resolver compiles an expression tree per member, which keeps the expression compiler and a compiled
/// method per member resident for records a program reads a handful of times (the catalog, the bridge's
/// call records); a reflection access costs tens of nanoseconds more per member, nothing next to the parse.
/// </summary>
public sealed class ReflectionContractResolver : DefaultContractResolver
{
    /// <summary>The shared resolver: contracts are cached per resolver, so every caller should use this one.</summary>
    public static ReflectionContractResolver Instance { get; } = new();

    /// <summary>Newtonsoft's default settings with this resolver; a new object each time, since settings are mutable.</summary>
    public static JsonSerializerSettings Settings => new() { ContractResolver = Instance };

    protected override IValueProvider CreateMemberValueProvider(MemberInfo member) => new ReflectionValueProvider(member);
}
