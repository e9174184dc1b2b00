/*
 * Checks the JSON that NativeMethods builds for the host and for the relay link's mirror. Each
 * test creates a ModuleHarness first, which resets the static bridge state and installs the
 * recording host channel. It then makes its call and reads the outcome from HostCalls, the link's
 * Sent list or the log.
 */
using Domora.Engine.Logging;
using NativeMethod;
using Newtonsoft.Json.Linq;

namespace Domora.Module.Tests.Bridge;

public class CallJsonTests
{
    [Fact]
    public void MismatchedCountsAreLoggedAndGiveAnEmptyArgumentObject()
    {
        using var m = new ModuleHarness();

        // Two values meet one name, and nothing is paired up: the result is an empty object, not
        // one holding "a" under "only".
        var text = NativeMethods.SerializeParametersWithNames(["a", 1], ["only"]);

        Assert.Equal("{}", text);
        Assert.Equal(["参数数量不匹配: 2 值 vs 1 参数"], m.Log.MessagesAt(LogLevel.Error));
    }

    /// <summary>
    /// The lambdas are only built here and run inside the test, once the harness has reset the
    /// static state.
    /// </summary>
    public static TheoryData<Action> NullArguments => new()
    {
        () => NativeMethods.ShowToast("Info", null!, 1f),
        () => NativeMethods.MatchRooms("r1", null!, _ => { }),
        () => NativeMethods.EventTrack(null!, "click"),
    };

    [Theory]
    [MemberData(nameof(NullArguments))]
    public void ANullArgumentFailsToTheCallerAndNothingIsSent(Action call)
    {
        using var m = new ModuleHarness();
        var link = m.AddRemoteLink();

        Assert.Throws<ArgumentNullException>(call);

        // Both outlets must be empty, so the null has to be caught before either the host text or
        // the mirror goes out.
        Assert.Empty(m.HostCalls.Calls);
        Assert.Empty(link.Sent);
    }

    [Fact]
    public void TheAnswerToAHostCallIsAResultRecordWhoseMirrorGainsAnEmptyParameter()
    {
        using var m = new ModuleHarness();
        var link = m.AddRemoteLink();

        NativeMethods.SendResponseToNative("X", "T");

        // The host text is compared character by character, so member order and spacing count. The
        // mirror below is compared by structure, where member order is free.
        Assert.Equal("{\"callId\":\"X\",\"code\":0,\"message\":\"Success\",\"data\":\"T\"}", Assert.Single(m.HostCalls.Calls).Argument);
        Assert.True(JToken.DeepEquals(
            JObject.Parse("{\"callId\":\"X\",\"code\":0,\"message\":\"Success\",\"data\":\"T\",\"parameter\":{}}"),
            Assert.Single(link.Sent)));
        // Only the start of the line is fixed, because a time follows it.
        Assert.Contains(m.Log.MessagesAt(LogLevel.Info), l => l.StartsWith("Calling Android method: SendResponseToNative at time: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// "[1,2]" is valid JSON but not an object, so it warns just as plain text does. Blank and
    /// empty text give an empty object with no warning.
    /// </summary>
    [Theory]
    [InlineData("[1,2]", true)]
    [InlineData("plain text", true)]
    [InlineData("   ", false)]
    [InlineData("", false)]
    public void AParameterThatIsNotAnObjectKeepsItsRawStringInTheMirror(string parameter, bool warns)
    {
        using var m = new ModuleHarness();
        var link = m.AddRemoteLink();
        var envelope = new JObject { ["callId"] = "1", ["methodName"] = "Custom", ["parameter"] = parameter }.ToString(Newtonsoft.Json.Formatting.None);

        NativeMethods.InvokeCallNativePlatformMethod(null, "Custom", envelope);

        var mirrored = Assert.Single(link.Sent)["parameter"]!;
        // The host receives the envelope unchanged in all four cases; only the mirror depends on
        // what the parameter holds.
        Assert.Equal(envelope, Assert.Single(m.HostCalls.Calls).Argument);
        if (warns)
        {
            Assert.Equal(JTokenType.String, mirrored.Type);
            Assert.Equal(parameter, (string?)mirrored);
            var warning = Assert.Single(m.Log.MessagesAt(LogLevel.Warning));
            Assert.StartsWith("Failed to parse parameter as JObject: ", warning);
            Assert.EndsWith(". Using raw string instead.", warning);
        }
        else
        {
            Assert.True(JToken.DeepEquals(new JObject(), mirrored));
            Assert.Empty(m.Log.MessagesAt(LogLevel.Warning));
        }
    }

    /// <summary>
    /// Matching is case-sensitive: "LongPress" gives 1 and 0, while "longpress" gets 0 and 3, the
    /// same pair as the unknown "Shake" and the empty type.
    /// </summary>
    [Theory]
    [InlineData("PickUp", "0", "3")]
    [InlineData("Select", "0", "3")]
    [InlineData("PutDown", "3", "7")]
    [InlineData("SelectLongPress", "3", "7")]
    [InlineData("LongPress", "1", "0")]
    [InlineData("longpress", "0", "3")]
    [InlineData("Shake", "0", "3")]
    [InlineData("", "0", "3")]
    public void HapticTypesMapToHostCodesSentAsStrings(string type, string iosType, string androidType)
    {
        using var m = new ModuleHarness();

        NativeMethods.TriggerHapticFeedback(type);

        var envelope = m.HostCalls.Last;
        Assert.Equal("TriggerHapticFeedback", (string?)envelope["methodName"]);
        // The parameter is itself JSON text inside the envelope, so it is read as a string and
        // compared exactly.
        Assert.Equal($"{{\"iosType\":\"{iosType}\",\"androidType\":\"{androidType}\"}}", (string?)envelope["parameter"]);
    }

    [Fact]
    public void LifeCycleChangedLogsItsArgumentObject()
    {
        using var m = new ModuleHarness();

        NativeMethods.LifeCycleChanged("init");

        Assert.Equal("初始化:init parameters：{\"status\":\"init\"}", m.Log.Messages.First());
    }
}
