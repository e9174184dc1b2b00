/*
 * Pins the exact text RelayFrames produces. Payload turns the caller's data into a JSON node,
 * UnityMessage wraps such data in an indented envelope, and Register and Heartbeat give compact
 * one-line frames, so a change in spacing or property order fails here.
 */
using Newtonsoft.Json.Linq;

namespace Domora.Module.Tests.RemoteLink;

public class RelayFramesTests
{
    /// <summary>
    /// Text is parsed only when it holds a JSON object. Malformed text and even the valid array
    /// text "[1,2]" stay JSON strings, while a real JArray stays an array.
    /// </summary>
    public static TheoryData<object?, string> Payloads => new()
    {
        { new JObject { ["methodName"] = "ShowToast" }, "{\"methodName\":\"ShowToast\"}" },
        { new JArray(1, 2), "[1,2]" },
        { "{\"a\":{\"b\":1}}", "{\"a\":{\"b\":1}}" },
        { "{not json}", "\"{not json}\"" },
        { "abc", "\"abc\"" },
        { "[1,2]", "\"[1,2]\"" },
        { null, "null" },
        { 42, "42" },
        { new Dictionary<string, object> { ["x"] = 1.5 }, "{\"x\":1.5}" },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void PayloadFollowsTheKindOfTheData(object? data, string expectedJson)
    {
        Assert.Equal(expectedJson, RelayFrames.Payload(data).ToString(Newtonsoft.Json.Formatting.None));
    }

    [Fact]
    public void AJsonValueIsCarriedAsTheSameNode()
    {
        var mirror = new JObject { ["callId"] = "c1" };

        // Same, not Equal: a deep copy with equal content would fail.
        Assert.Same(mirror, RelayFrames.Payload(mirror));
    }

    [Fact]
    public void UnityMessageIsIndentedWithTwoSpacesAndPlatformLineBreaks()
    {
        // The expected text is built with the platform's line break, so it holds on Windows and
        // Unix alike.
        var nl = Environment.NewLine;
        var frame = RelayFrames.UnityMessage(new JObject { ["methodName"] = "ShowLoading", ["parameter"] = new JObject { ["progress"] = 30 } });

        Assert.Equal(
            "{" + nl + "  \"type\": \"unity_message\"," + nl + "  \"data\": {" + nl + "    \"methodName\": \"ShowLoading\"," + nl
            + "    \"parameter\": {" + nl + "      \"progress\": 30" + nl + "    }" + nl + "  }" + nl + "}",
            frame);
    }

    [Fact]
    public void RegisterAndHeartbeatAreCompactSingleLines()
    {
        Assert.Equal("{\"type\":\"register\",\"code\":\"c0de\"}", RelayFrames.Register("c0de"));
        Assert.Equal("{\"type\":\"heartbeat\",\"timestamp\":1766577600123}", RelayFrames.Heartbeat(1766577600123));
    }
}
