using System.Text;
using Domora.Module.HostCalls;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Domora.Module.Tests.HostCalls;

/// <summary>Writes the call reference, docs/host-calls.md, from the call table.</summary>
public static class HostCallReferenceWriter
{
    private const string ExampleCallId = "0c6f7e52-1d3a-4b8e-9f20-6a4d2c8b5e71";

    public static string Write()
    {
        var s = new StringBuilder();
        s.Append("""
            <!-- Made from HostCallTable (src/Domora.Module/bridge/HostCalls) by the tests; do not edit. After changing the table:
                 DOMORA_REGENERATE=1 dotnet test tests/Domora.Module.Tests --filter GeneratedHostCallFiles -->
            # Host calls

            Every call between a host app and the 3D module, in both directions. The same table registers
            the module's handlers, makes the typed records of the `Domora.Module.HostCalls` namespace and
            the machine-readable copy [host-calls.json](host-calls.json).

            **Into the module.** The host hands the scene object "UnityBridge" (`UnityBridge.CallUnityMethod`)
            one call request: `{"callId", "methodName", "parameter"}`, where "parameter" is the JSON text of
            the parameter object, held in a string. Method names match exactly. The request's "callId" is not
            read. Each `…Request` record writes that text: `new ChangeFloorRequest("f1").ToJson()`.

            **Out of the module.** The module calls the host's `callNativeMethod` with one call envelope:
            `{"callId", "methodName", "parameter"}`, "parameter" again a string (or null for calls without an
            argument object), or, for `SendResponseToNative`, a result record `{"callId", "code", "message", "data"}`.
            `HostCallEvent.Parse(text)` reads either into a typed `…Event` record.

            **Answers.** A call marked *answer: yes* waits for the host's `OnNativeResult` with
            `{"callId": the envelope's callId, "data": the answer}`; `event.Answer(data).ToJson()` builds it.
            The callback keeps waiting until then.

            Member types are JSON types; a required member must be there for the call to take effect. A
            parameter the house logic cannot use leaves one warning `[BridgeAction] <call>: <field> <problem>`
            and changes nothing. The house itself is described in [house-format.md](house-format.md).

            ## Calls into the module

            | call | parameter members | handed to |
            |---|---|---|

            """.Replace("\r\n", "\n"));
        foreach (var call in HostCallTable.Inbound)
        {
            s.Append($"| [`{call.Name}`](#{Anchor(call.Name)}) | {MemberList(call.Members)} | {Handler(call)} |\n");
        }

        foreach (var call in HostCallTable.Inbound)
        {
            WriteInbound(s, call);
        }

        s.Append("\n## Calls to the host\n\n| call | argument members | answer |\n|---|---|---|\n");
        foreach (var call in HostCallTable.Outbound)
        {
            s.Append($"| [`{call.Name}`](#{OutboundAnchor(call.Name)}) | {(call.HasArgumentObject ? MemberList(call.Members) : "none; \"parameter\" is null")} | {(call.ExpectsAnswer ? "yes" : "no")} |\n");
        }

        foreach (var call in HostCallTable.Outbound)
        {
            WriteOutbound(s, call);
        }

        return s.ToString();
    }

    private static void WriteInbound(StringBuilder s, InboundCall call)
    {
        s.Append($"\n### `{call.Name}`\n\n{call.Description}\n\n");
        s.Append($"{ForwardText(call)} The receive line shows {LogText(call.Log)}.\n\n");
        WriteMembers(s, call.Members, "parameter");
        var request = new JObject
        {
            ["callId"] = "1",
            ["methodName"] = call.Name,
            ["parameter"] = call.Example,
        };
        s.Append("Parameter example, the request that carries it, and the typed record that writes it:\n\n");
        s.Append("```json\n").Append(JObject.Parse(call.Example).ToString(Formatting.Indented)).Append("\n```\n\n");
        s.Append("```json\n").Append(request.ToString(Formatting.None)).Append("\n```\n\n");
        s.Append("```csharp\n").Append(RecordExample(call)).Append("\n```\n");
    }

    private static void WriteOutbound(StringBuilder s, OutboundCall call)
    {
        s.Append($"\n### `{call.Name}`\n\n{call.Description}");
        s.Append(call.ExpectsAnswer ? $" Expects an answer: {call.Answer}." : " Expects no answer.");
        if (!call.Mirrored)
        {
            s.Append(" Not copied to the remote link.");
        }

        s.Append("\n\n");
        if (call.HasArgumentObject)
        {
            WriteMembers(s, call.Members, "argument");
        }
        else
        {
            s.Append("No argument object: the envelope's \"parameter\" is null.\n\n");
        }

        var envelope = new JObject
        {
            ["callId"] = ExampleCallId,
            ["methodName"] = call.Name,
            ["parameter"] = call.Example,
        };
        s.Append($"Typed: `{call.Name}Event`. Envelope example:\n\n");
        s.Append("```json\n").Append(envelope.ToString(Formatting.None)).Append("\n```\n");
        if (call.ExpectsAnswer)
        {
            var answer = new JObject
            {
                ["callId"] = "2",
                ["methodName"] = "OnNativeResult",
                ["parameter"] = new JObject { ["callId"] = ExampleCallId, ["data"] = "ok" }.ToString(Formatting.None),
            };
            s.Append("\nAnswered with:\n\n```json\n").Append(answer.ToString(Formatting.None)).Append("\n```\n");
        }
    }

    private static void WriteMembers(StringBuilder s, IReadOnlyList<CallMember> members, string what)
    {
        if (members.Count == 0)
        {
            s.Append($"No {what} members.\n\n");
            return;
        }

        s.Append("| member | type | required | meaning |\n|---|---|---|---|\n");
        foreach (var member in members)
        {
            s.Append($"| `{member.Name}` | {member.Type.JsonName()} | {(member.Required ? "yes" : "no")} | {Cell(member.Description)} |\n");
        }

        s.Append('\n');
    }

    private static string MemberList(IReadOnlyList<CallMember> members) =>
        members.Count == 0 ? "none" : string.Join(", ", members.Select(m => m.Required ? $"`{m.Name}`" : $"`{m.Name}`?"));

    private static string Handler(InboundCall call) => call.LogicMethod is { } method
        ? $"`BridgeAction.{method}`"
        : call.Name == "OnNativeResult" ? "the waiting callback" : "logged only";

    private static string ForwardText(InboundCall call) => call.Rule switch
    {
        ForwardRule.IfParsed => $"Forwarded to `BridgeAction.{call.LogicMethod}` only when the parameter is a JSON object.",
        ForwardRule.Always => $"Forwarded to `BridgeAction.{call.LogicMethod}` always, with null when the parameter is not a JSON object.",
        ForwardRule.WithoutArguments => $"Forwarded to `BridgeAction.{call.LogicMethod}` with no argument.",
        ForwardRule.Never => call.Name == "OnNativeResult" ? "Handed to the waiting callback; not forwarded to the house logic." : "Logged only; not forwarded to the house logic.",
        _ => throw new ArgumentOutOfRangeException(nameof(call), call.Rule, null),
    };

    // The example as the record's constructor call, members in the constructor's order.
    private static string RecordExample(InboundCall call)
    {
        var example = JObject.Parse(call.Example);
        var ordered = call.Members.Where(m => m.Required).Concat(call.Members.Where(m => !m.Required && example.ContainsKey(m.Name)));
        var arguments = ordered.Select(m => m.Required
            ? CSharpValue(example[m.Name]!, m.Type)
            : $"{HostCallRecordsWriter.PropertyName(m.Name)}: {CSharpValue(example[m.Name]!, m.Type)}");
        return $"new {call.Name}Request({string.Join(", ", arguments)}).ToJson()";
    }

    private static string CSharpValue(JToken value, MemberType type) => type switch
    {
        MemberType.Object => $"JObject.Parse(\"\"\"{value.ToString(Formatting.None)}\"\"\")",
        MemberType.ObjectArray => "[" + string.Join(", ", value.Select(item => CSharpValue(item, MemberType.Object))) + "]",
        MemberType.Boolean => (bool)value ? "true" : "false",
        _ => value.ToString(Formatting.None),
    };

    private static string LogText(ReceiveLog log) => log switch
    {
        ReceiveLog.Raw => "the parameter text as it came",
        ReceiveLog.Parsed => "the parsed parameter, indented",
        ReceiveLog.NameOnly => "only the call's name",
        _ => throw new ArgumentOutOfRangeException(nameof(log), log, null),
    };

    // GitHub's heading anchors: lower case, punctuation dropped.
    private static string Anchor(string name) => name.ToLowerInvariant();

    // A name both directions use gets GitHub's second anchor for its outbound heading.
    private static string OutboundAnchor(string name) => HostCallTable.FindInbound(name) is null ? Anchor(name) : Anchor(name) + "-1";

    private static string Cell(string text) => text.Replace("|", "\\|");
}
