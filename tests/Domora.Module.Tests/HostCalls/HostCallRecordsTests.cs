/*
 * Checks that the typed request and event records agree with the call table and the running
 * module. Requests are built from a row's example and compared as text or sent through the
 * registry to a recording logic. Outbound calls go the other way: CatalogueCall makes the module
 * send an envelope, the harness records it, and HostCallEvent.Parse must turn it into the matching
 * event. The theories take their names from the table, so a new row is tested at once and needs
 * its records.
 */
using Domora.Module.HostCalls;
using Domora.Module.Tests.Bridge;
using NativeMethod;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Domora.Module.Tests.HostCalls;

public sealed class HostCallRecordsTests
{
    public static TheoryData<string> InboundNames => HostCallTableTests.InboundNames;

    public static TheoryData<string> OutboundNames => HostCallTableTests.OutboundNames;

    /// <summary>Rows handed to a logic method as they arrive; InitData is cached until the logic loads (InitDataTests).</summary>
    public static TheoryData<string> ForwardedNames => new(HostCallTable.Inbound.Where(call => call.LogicMethod is not null && call.Name != "InitData").Select(call => call.Name));

    /// <summary>
    /// Only these rows produce an AnsweredHostCallEvent, which the cast in the answer test relies
    /// on.
    /// </summary>
    public static TheoryData<string> AnsweredNames => new(HostCallTable.Outbound.Where(call => call.ExpectsAnswer).Select(call => call.Name));

    /// <summary>A request record made from the row's example members writes the example as its parameter, in one call request.</summary>
    [Theory]
    [MemberData(nameof(InboundNames))]
    public void EachRequestRecordWritesTheCallRequestItsHandlerTakes(string name)
    {
        var row = HostCallTable.FindInbound(name)!;

        var request = RequestFrom(row);

        // The example is placed as a string, not as an object, because "parameter" carries JSON
        // text. Comparing whole strings also fixes the member order and the spacing the record
        // writes.
        var expected = new JObject { ["callId"] = "7", ["methodName"] = name, ["parameter"] = row.Example }.ToString(Formatting.None);
        Assert.Equal(expected, request.ToJson("7"));
    }

    /// <summary>Through the registry, a request record reaches its logic method with the parameter as sent, or with none.</summary>
    [Theory]
    [MemberData(nameof(ForwardedNames))]
    public void EachForwardedRequestReachesItsLogicMethod(string name)
    {
        var row = HostCallTable.FindInbound(name)!;
        using var m = new ModuleHarness();
        var logic = m.LoadLogic();

        UnityMethodRegistry.Invoke(RequestFrom(row).ToJson());

        var (method, arguments) = Assert.Single(logic.Calls);
        Assert.Equal(row.LogicMethod, method);
        // A row with this rule must drop its parameter even though the request carried one; other
        // forwarded rows must pass on exactly one object.
        if (row.Rule == ForwardRule.WithoutArguments)
        {
            Assert.Empty(arguments);
        }
        else
        {
            // Compared as JSON trees, so member order and whitespace do not matter here.
            Assert.True(JToken.DeepEquals(JObject.Parse(row.Example), (JObject)Assert.Single(arguments)!));
        }
    }

    [Fact]
    public void AbsentOptionalMembersAreLeftOutOfTheParameter()
    {
        // An omitted member stays out altogether, while an explicit false is written: leaving the
        // argument out gives {}, and ShowIcons: false gives {"showIcons":false}.
        Assert.Equal("{}", new SecuritySceneEnterRequest().Parameter().ToString(Formatting.None));
        Assert.Equal("""{"showIcons":false}""", new UpdateSettingRequest(ShowIcons: false).Parameter().ToString(Formatting.None));
    }

    /// <summary>The envelope each catalogue operation sends reads back as its typed event, with the example's values.</summary>
    [Theory]
    [MemberData(nameof(OutboundNames))]
    public void EachOutboundEnvelopeParsesIntoItsTypedEvent(string name)
    {
        using var m = new ModuleHarness();
        var row = HostCallTable.FindOutbound(name)!;
        // The callback is offered for every row; CatalogueCall passes it on only where the
        // operation has a parameter for it.
        CatalogueCall.Invoke(row, _ => { });
        var envelope = Assert.Single(m.HostCalls.Calls).Argument;

        var parsed = HostCallEvent.Parse(envelope);

        Assert.Equal(name + "Event", parsed.GetType().Name);
        Assert.Equal(name, parsed.MethodName);
        Assert.Equal((string?)JObject.Parse(envelope)["callId"], parsed.CallId);
        Assert.Equal(row.ExpectsAnswer, parsed is AnsweredHostCallEvent);
        var example = JObject.Parse(row.Example ?? "{}");
        foreach (var member in row.Members)
        {
            // Looks the property up by the name the record generator derives from the JSON member,
            // so the two naming rules cannot drift apart.
            var value = parsed.GetType().GetProperty(HostCallRecordsWriter.PropertyName(member.Name))!.GetValue(parsed)!;
            // The typed value is turned back into JSON with the bridge's own serializer, which
            // lets one comparison serve every member type.
            Assert.True(JToken.DeepEquals(example[member.Name], JToken.FromObject(value, BridgeJson.ArgumentSerializer)), member.Name);
        }
    }

    [Theory]
    [MemberData(nameof(AnsweredNames))]
    public void AnEventsAnswerReachesTheWaitingCallback(string name)
    {
        var row = HostCallTable.FindOutbound(name)!;
        using var m = new ModuleHarness();
        m.LoadLogic();
        var answers = new List<string>();
        CatalogueCall.Invoke(row, answers.Add);
        // Takes the last recorded call, so anything sent while the logic loaded does not matter.
        var parsed = (AnsweredHostCallEvent)HostCallEvent.Parse(m.HostCalls.Calls[^1].Argument);

        // The id "host-9" belongs to the answering request itself. The waiting callback is found
        // by the envelope's callId, which Answer puts inside the parameter.
        UnityMethodRegistry.Invoke(parsed.Answer(new JObject { ["button"] = 1 }).ToJson("host-9"));

        // The callback receives the data as indented JSON text, exactly once, and the store is
        // empty afterwards because an answered callback is removed.
        Assert.Equal(new JObject { ["button"] = 1 }.ToString(Formatting.Indented), Assert.Single(answers));
        Assert.Equal(0, CallbackStore.Count);
    }

    [Fact]
    public void AResultRecordReadsAsTheModulesResponse()
    {
        using var m = new ModuleHarness();
        NativeMethods.SendResponseToNative("h-1", "done");

        var parsed = HostCallEvent.Parse(m.HostCalls.Calls[^1].Argument);

        // Record equality compares every value, including the code 0 and message "Success" that
        // the call itself did not pass.
        Assert.Equal(new HostCallResponse("h-1", 0, "Success", "done"), parsed);
    }

    [Fact]
    public void AnEnvelopeOfAnUnlistedMethodReadsAsUnknownWithItsArguments()
    {
        // The parameter is JSON inside a string, so it is parsed a second time to give the object
        // {"x":1}.
        var parsed = HostCallEvent.Parse("""{"callId":"c","methodName":"Later","parameter":"{\"x\":1}"}""");

        var unknown = Assert.IsType<UnknownHostCallEvent>(parsed);
        Assert.Equal(("c", "Later", """{"x":1}"""), (unknown.CallId, unknown.MethodName, unknown.Arguments!.ToString(Formatting.None)));
    }

    /// <summary>
    /// In order: not an object, no methodName, dids absent, dids a string, a number among the dids,
    /// a parameter that is an object instead of text, a parameter that is not JSON, and no callId.
    /// Each must surface as FormatException, so a caller needs to catch only that type.
    /// </summary>
    [Theory]
    [InlineData("[1]")]
    [InlineData("""{"callId":"c"}""")]
    [InlineData("""{"callId":"c","methodName":"OpenCard","parameter":"{}"}""")]
    [InlineData("""{"callId":"c","methodName":"OpenCard","parameter":"{\"dids\":\"d1\"}"}""")]
    [InlineData("""{"callId":"c","methodName":"OpenCard","parameter":"{\"dids\":[1]}"}""")]
    [InlineData("""{"callId":"c","methodName":"OpenCard","parameter":{"dids":[]}}""")]
    [InlineData("""{"callId":"c","methodName":"OpenCard","parameter":"not json"}""")]
    [InlineData("""{"methodName":"OpenCard","parameter":"{\"dids\":[]}"}""")]
    public void TextThatIsNotAWellFormedCallIsAFormatError(string text) =>
        Assert.Throws<FormatException>(() => HostCallEvent.Parse(text));

    /// <summary>The row's request record, built from its example members by their property names.</summary>
    private static HostRequest RequestFrom(InboundCall row)
    {
        // Found by naming convention: a row called ChangeFloor needs a record ChangeFloorRequest
        // in this namespace.
        var type = typeof(HostRequest).Assembly.GetType("Domora.Module.HostCalls." + row.Name + "Request")!;
        var constructor = Assert.Single(type.GetConstructors());
        var example = JObject.Parse(row.Example);
        var arguments = constructor.GetParameters().Select(parameter =>
        {
            // Throws unless exactly one member maps to the parameter, so a constructor that has
            // drifted from the table fails here.
            var member = row.Members.Single(m => HostCallRecordsWriter.PropertyName(m.Name) == parameter.Name);
            // A member the example leaves out becomes null, which the record treats as absent.
            return example[member.Name]?.ToObject(parameter.ParameterType);
        });
        return (HostRequest)constructor.Invoke(arguments.ToArray());
    }
}
