/*
 * Holds the call table to its own examples and to the module's real behaviour. Examples are
 * checked against their member lists, inbound rows are sent through the registry, and outbound
 * rows are called through the catalogue and compared with what the harness recorded. The last fact
 * compares names both ways, so an operation without a row fails as well as a row without an
 * operation. Other tests and the reference text are built from these examples, so errors here
 * spread to them.
 */
using System.Reflection;
using Domora.Engine.Logging;
using Domora.Module.HostCalls;
using Domora.Module.Tests.Bridge;
using NativeMethod;
using Newtonsoft.Json.Linq;

namespace Domora.Module.Tests.HostCalls;

public sealed class HostCallTableTests
{
    public static TheoryData<string> InboundNames => new(HostCallTable.Inbound.Select(call => call.Name));

    public static TheoryData<string> OutboundNames => new(HostCallTable.Outbound.Select(call => call.Name));

    [Fact]
    public void TheTableHoldsTwentyFiveInboundAndTwentySixOutboundCallsEachNamedOnce()
    {
        // Adding or removing a call means changing these counts on purpose.
        Assert.Equal(25, HostCallTable.Inbound.Select(call => call.Name).Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(26, HostCallTable.Outbound.Select(call => call.Name).Distinct(StringComparer.Ordinal).Count());
        Assert.All(HostCallTable.Inbound.Concat<object>(HostCallTable.Outbound), row =>
        {
            var members = row is InboundCall inbound ? inbound.Members : ((OutboundCall)row).Members;
            Assert.Equal(members.Count, members.Select(m => m.Name).Distinct(StringComparer.Ordinal).Count());
        });
    }

    [Theory]
    [MemberData(nameof(InboundNames))]
    public void EachInboundExampleHoldsTheRequiredMembersAndOnlyListedOnesOfTheirTypes(string name)
    {
        var row = HostCallTable.FindInbound(name)!;
        AssertFits(JObject.Parse(row.Example), row.Members);
    }

    [Theory]
    [MemberData(nameof(OutboundNames))]
    public void EachOutboundExampleHoldsTheRequiredMembersAndOnlyListedOnesOfTheirTypes(string name)
    {
        var row = HostCallTable.FindOutbound(name)!;
        // An example is present exactly when the call has an argument object; otherwise it is null
        // and is checked below as an empty object.
        Assert.Equal(row.HasArgumentObject, row.Example is not null);
        AssertFits(JObject.Parse(row.Example ?? "{}"), row.Members);
    }

    [Theory]
    [MemberData(nameof(InboundNames))]
    public void EachInboundRowIsRegistered(string name)
    {
        using var m = new ModuleHarness();
        m.LoadLogic();
        // Drops the lines written while loading, so the checks below see only this request.
        m.Log.Clear();

        UnityMethodRegistry.Invoke(ModuleHarness.Request(name, HostCallTable.FindInbound(name)!.Example));

        Assert.DoesNotContain(m.Log.Messages, line => line.StartsWith("No Unity method registered", StringComparison.Ordinal));
        // PrintMessage logs a line of its own without the call name, so it needs a separate
        // prefix.
        Assert.Contains(m.Log.Messages, line => line.StartsWith(name == "PrintMessage" ? "Unity received message from Native" : $"Unity received [{name}] from Native", StringComparison.Ordinal));
    }

    /// <summary>The catalogue sends each row's name and example argument object as the table says, answered and mirrored as it says.</summary>
    [Theory]
    [MemberData(nameof(OutboundNames))]
    public void EachOutboundRowIsWhatItsCatalogueOperationSends(string name)
    {
        using var m = new ModuleHarness();
        // Must be attached before the call, or there would be no link to count copies on.
        var link = m.AddRemoteLink();
        var row = HostCallTable.FindOutbound(name)!;

        CatalogueCall.Invoke(row, _ => { });

        var envelope = Assert.Single(m.HostCalls.Calls).Argument;
        var sent = JObject.Parse(envelope);
        Assert.Equal(name, (string?)sent["methodName"]);
        // A text comparison: the example must match the serializer's output in member order and
        // spacing, not only in meaning.
        Assert.Equal(row.Example, (string?)sent["parameter"]);
        Assert.Equal(row.ExpectsAnswer, CatalogueCall.TakesCallback(CatalogueCall.Operation(name)));
        // Nothing has answered yet, so a call that expects an answer still has its one callback
        // waiting.
        Assert.Equal(row.ExpectsAnswer ? 1 : 0, CallbackStore.Count);
        Assert.Equal(row.Mirrored ? 1 : 0, link.Sent.Count);
    }

    [Fact]
    public void EveryOperationOfTheCatalogueThatCallsTheHostIsARowOfTheTable()
    {
        // Public helpers that are not calls with a row of their own; SendResponseToNative, for
        // one, sends a result record and not a call envelope. A new public helper must be added
        // here or the test takes it for a missing row.
        string[] lowerLevel = ["InvokeCallNativeMethod", "InvokeCallNativePlatformMethod", "SendResponseToNative", "SerializeParametersWithNames"];
        var operations = typeof(NativeMethods).GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .Select(method => method.Name)
            .Except(lowerLevel)
            .Order(StringComparer.Ordinal);

        Assert.Equal(HostCallTable.Outbound.Select(call => call.Name).Order(StringComparer.Ordinal), operations);
    }

    private static void AssertFits(JObject example, IReadOnlyList<CallMember> members)
    {
        foreach (var (key, value) in example)
        {
            // Gives null for a key the row does not list, which the next line reports by name.
            var member = members.SingleOrDefault(m => m.Name == key);
            Assert.True(member is not null, $"the example has \"{key}\", which the row does not list");
            Assert.True(member.Type.Fits(value!), $"\"{key}\" is {value!.Type}; the row says {member.Type.JsonName()}");
        }

        Assert.All(members.Where(m => m.Required), m => Assert.True(example.ContainsKey(m.Name), $"the example lacks the required \"{m.Name}\""));
        // The example must keep the row's order, with absent optional members skipped. For members
        // a, b, c where b is optional, {a, c} passes and {c, a} fails.
        Assert.Equal(members.Select(m => m.Name).Where(example.ContainsKey), example.Properties().Select(p => p.Name));
    }
}
