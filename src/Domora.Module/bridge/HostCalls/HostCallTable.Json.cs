using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Domora.Module.HostCalls;

public static partial class HostCallTable
{
    /// <summary>
    /// The whole table as JSON, for tools that compose or read calls (the relay's composer): each
    /// call's name, description, members with their JSON types, and example parameter.
    /// </summary>
    public static string ToJson() => new JObject
    {
        ["inbound"] = new JArray(InboundCalls.Select(call => new JObject
        {
            ["name"] = call.Name,
            ["description"] = call.Description,
            ["logicMethod"] = call.LogicMethod,
            ["forward"] = ForwardName(call.Rule),
            ["members"] = Members(call.Members),
            ["example"] = JObject.Parse(call.Example),
        })),
        ["outbound"] = new JArray(OutboundCalls.Select(call => new JObject
        {
            ["name"] = call.Name,
            ["description"] = call.Description,
            ["expectsAnswer"] = call.ExpectsAnswer,
            ["answer"] = call.Answer,
            ["hasArgumentObject"] = call.HasArgumentObject,
            ["mirrored"] = call.Mirrored,
            ["members"] = Members(call.Members),
            ["example"] = call.Example is null ? null : JObject.Parse(call.Example),
        })),
    }.ToString(Formatting.Indented) + "\n";

    /// <summary>The rule's name as the exported table and the reference write it.</summary>
    public static string ForwardName(ForwardRule rule) => rule switch
    {
        ForwardRule.IfParsed => "ifParsed",
        ForwardRule.Always => "always",
        ForwardRule.WithoutArguments => "withoutArguments",
        ForwardRule.Never => "never",
        _ => throw new ArgumentOutOfRangeException(nameof(rule), rule, null),
    };

    private static JArray Members(IEnumerable<CallMember> members) => new(members.Select(member => new JObject
    {
        ["name"] = member.Name,
        ["type"] = member.Type.JsonName(),
        ["required"] = member.Required,
        ["description"] = member.Description,
    }));
}
