/*
 * Follows a host answer from OnNativeResult back to the callback given with the call. A
 * NativeMethods call registers its callback under the callId it writes into the envelope. The
 * tests read that id from the last recorded host call, build an answer with Answer and deliver it
 * through m.Send. The id has to be read before another host call is made, because Last would then
 * show a different envelope.
 */
using Domora.Engine.Logging;
using NativeMethod;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Domora.Module.Tests.Bridge;

public class CallbackTests
{
    [Fact]
    public void TheFirstAnswerReachesTheCallbackAndARepeatIsIgnored()
    {
        using var m = new ModuleHarness();
        var answers = new List<string>();
        NativeMethods.MatchRooms("r1", [], answers.Add);
        var callId = (string)m.HostCalls.Last["callId"]!;

        m.Send("OnNativeResult", Answer(callId, "\"matched\""));
        m.Send("OnNativeResult", Answer(callId, "\"again\""));

        Assert.Equal(["matched"], answers);
        Assert.Contains("Unity received [OnNativeResult] from Native: " + Answer(callId, "\"matched\""), m.Log.Messages);
        // Lines starting with "TCP Send Error" are tolerated; any other error would mean that the
        // answer or its repeat was reported as a failure.
        Assert.DoesNotContain(m.Log.MessagesAt(LogLevel.Error), l => !l.StartsWith("TCP Send Error", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{\"rooms\":[{\"id\":\"a\"}]}")]
    [InlineData("[1,2]")]
    [InlineData("42")]
    [InlineData("true")]
    [InlineData("null")]
    public void ObjectAndArrayAnswersArriveIndentedAndOtherValuesAsPlainText(string data)
    {
        using var m = new ModuleHarness();
        var answers = new List<string>();
        NativeMethods.OpenFilePicker("p", answers.Add);
        var callId = (string)m.HostCalls.Last["callId"]!;

        m.Send("OnNativeResult", Answer(callId, data));

        // Objects and arrays are both JContainer. Other values use their .NET text, so true
        // arrives as "True" and null as an empty string.
        var expected = JToken.Parse(data) switch
        {
            JContainer container => container.ToString(Formatting.Indented),
            var value => value.ToString(),
        };
        Assert.Equal([expected], answers);
    }

    [Fact]
    public void AnAnswerWithoutDataIsOnlyLoggedAndTheCallbackWaitsOn()
    {
        using var m = new ModuleHarness();
        var answers = new List<string>();
        NativeMethods.UpdateFloor("f1", answers.Add);
        var callId = (string)m.HostCalls.Last["callId"]!;
        // Creating the bridge before the clear keeps lines logged by its creation out of the exact
        // count below; Send would otherwise create it afterwards.
        _ = UnityBridge.Instance;
        m.Log.Clear();

        m.Send("OnNativeResult", $"{{\"callId\":\"{callId}\"}}");
        Assert.Empty(answers);
        Assert.Equal(3, m.Log.Entries.Count);

        // The same id still works, which shows that the answer without data did not use up the
        // callback.
        m.Send("OnNativeResult", Answer(callId, "\"ok\""));
        Assert.Equal(["ok"], answers);
    }

    /// <summary>
    /// All three texts contain the words callId and data, yet none is an object with a data member.
    /// They count as errors, unlike the answer above that has only a callId.
    /// </summary>
    [Theory]
    [InlineData("callId and data, but no JSON")]
    [InlineData("{\"callId\":\"x\",\"payload\":\"data\"}")]
    [InlineData("[\"callId\",\"data\"]")]
    public void AnUnreadableAnswerIsLoggedAsAParseFailure(string parameter)
    {
        using var m = new ModuleHarness();

        m.Send("OnNativeResult", parameter);

        Assert.StartsWith("Failed to parse CallResult: ", Assert.Single(m.Log.MessagesAt(LogLevel.Error)));
    }

    [Fact]
    public void AnAnswerWithoutParameterIsLoggedAsAParseFailure()
    {
        using var m = new ModuleHarness();

        m.Send("OnNativeResult", null);

        Assert.Equal(["Failed to parse CallResult: the answer has no parameter (Parameter 'parameter')"], m.Log.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndRunsAtMostOnce()
    {
        using var m = new ModuleHarness();
        var calls = 0;
        NativeMethods.ShowDialog(0, "t", "c", ["ok"], _ =>
        {
            calls++;
            throw new InvalidOperationException("dialog handler broke");
        });
        var callId = (string)m.HostCalls.Last["callId"]!;

        m.Send("OnNativeResult", Answer(callId, "\"ok\""));
        m.Send("OnNativeResult", Answer(callId, "\"ok\""));

        // The filter drops errors that do not start with "Failed". One remaining line for two
        // answers shows that the repeat neither ran the callback nor was reported.
        Assert.Equal(["Failed to parse CallResult: dialog handler broke"], m.Log.MessagesAt(LogLevel.Error).Where(l => l.StartsWith("Failed", StringComparison.Ordinal)));
        Assert.Equal(1, calls);
        // The entry is gone from the store even though the callback threw.
        Assert.Equal(0, CallbackStore.Count);
    }

    [Fact]
    public void AnAnswerForAnUnknownIdentifierIsIgnoredSilently()
    {
        using var m = new ModuleHarness();
        _ = UnityBridge.Instance;
        m.Log.Clear();

        m.Send("OnNativeResult", Answer("never-sent", "\"x\""));

        // Three entries are the same number that an answer without data leaves, so the unknown id
        // adds no line of its own.
        Assert.Equal(3, m.Log.Entries.Count);
        Assert.Empty(m.Log.MessagesAt(LogLevel.Error));
    }

    /// <summary>
    /// The data is inserted as raw JSON, so a text value must bring its own quotes: "\"ok\"" gives
    /// "data":"ok", while 42 stays a number.
    /// </summary>
    private static string Answer(string callId, string dataJson) => $"{{\"callId\":\"{callId}\",\"data\":{dataJson}}}";
}
