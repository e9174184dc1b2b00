/*
 * Checks how UnityMethodRegistry turns a JSON call record from the host into log lines and a call
 * on the logic object. Each test builds a ModuleHarness, most load the recording logic, and the
 * log is usually cleared so that setup lines do not count. A record is then passed to Invoke, and
 * the log and logic.Calls are compared with the expectation. Two enums describe how each inbound
 * method behaves: what its receive line looks like and what it forwards. The other tests cover
 * malformed records, replaced handlers and strings that look like dates.
 */
using Domora.Engine.Logging;
using Newtonsoft.Json.Linq;

namespace Domora.Module.Tests.Bridge;

public class RegistryDispatchTests
{
    /// <summary>
    /// The form of the line logged on receipt. Raw repeats the parameter text as it came, Parsed
    /// prints the JSON object after parsing, Fixed leaves the parameter out, and Message uses a
    /// wording without the method name.
    /// </summary>
    public enum ReceiveLine
    {
        Raw,
        Parsed,
        Fixed,
        Message,
    }

    /// <summary>
    /// What happens after the receive line. The two parsing kinds differ just when parsing fails:
    /// ForwardIfParsed drops the call, while ForwardAlways passes null on. ForwardWithoutArguments
    /// does not parse at all, so a bad parameter causes no error there.
    /// </summary>
    public enum Then
    {
        Nothing,
        ForwardIfParsed,
        ForwardAlways,
        ForwardWithoutArguments,
    }

    private const string ValidParameter = "{\"room\":\"r1\",\"on\":true}";
    /// <summary>
    /// Broken on purpose, so that parsing fails while the record around it stays valid JSON.
    /// </summary>
    private const string InvalidParameter = "{not json";

    /// <summary>
    /// The last column is the logic method's name, which is not always the inbound one:
    /// UpdateFloor, AddFloor and DeleteFloor arrive at methods ending in Data. The parameter is
    /// valid in these rows, so ForwardIfParsed and ForwardAlways give the same result here; the
    /// invalid-parameter test tells them apart.
    /// </summary>
    [Theory]
    [InlineData("UpdateDeviceState", ReceiveLine.Parsed, Then.ForwardIfParsed, "UpdateDeviceState")]
    [InlineData("ChangeTab", ReceiveLine.Raw, Then.ForwardIfParsed, "ChangeTab")]
    [InlineData("FocusToDevice", ReceiveLine.Raw, Then.ForwardIfParsed, "FocusToDevice")]
    [InlineData("UpdateData", ReceiveLine.Raw, Then.ForwardIfParsed, "UpdateData")]
    [InlineData("UpdateInitData", ReceiveLine.Raw, Then.ForwardIfParsed, "UpdateInitData")]
    [InlineData("UpdateFloor", ReceiveLine.Raw, Then.ForwardIfParsed, "UpdateFloorData")]
    [InlineData("UpdateRegion", ReceiveLine.Parsed, Then.ForwardIfParsed, "UpdateRegion")]
    [InlineData("ChangeFloorInEditor", ReceiveLine.Parsed, Then.ForwardIfParsed, "ChangeFloorInEditor")]
    [InlineData("ChangeFloor", ReceiveLine.Parsed, Then.ForwardIfParsed, "ChangeFloor")]
    [InlineData("WholeHouseEnter", ReceiveLine.Fixed, Then.ForwardWithoutArguments, "WholeHouseEnter")]
    [InlineData("UpdateLightingInfo", ReceiveLine.Parsed, Then.ForwardIfParsed, "UpdateLightingInfo")]
    [InlineData("IlluminationSceneEnter", ReceiveLine.Raw, Then.ForwardWithoutArguments, "IlluminationSceneEnter")]
    [InlineData("SunshadeSceneEnter", ReceiveLine.Raw, Then.ForwardAlways, "SunshadeSceneEnter")]
    [InlineData("EnvironmentSceneEnter", ReceiveLine.Raw, Then.ForwardAlways, "EnvironmentSceneEnter")]
    [InlineData("SecuritySceneEnter", ReceiveLine.Raw, Then.ForwardAlways, "SecuritySceneEnter")]
    [InlineData("UpdateSetting", ReceiveLine.Parsed, Then.ForwardIfParsed, "UpdateSetting")]
    [InlineData("DeleteCurrentHouse", ReceiveLine.Raw, Then.Nothing, null)]
    [InlineData("AddFloor", ReceiveLine.Raw, Then.ForwardIfParsed, "AddFloorData")]
    [InlineData("DeleteFloor", ReceiveLine.Raw, Then.ForwardAlways, "DeleteFloorData")]
    [InlineData("SaveBtnClicked", ReceiveLine.Raw, Then.ForwardWithoutArguments, "SaveBtnClicked")]
    [InlineData("ChangeUnityState", ReceiveLine.Raw, Then.Nothing, null)]
    [InlineData("NavigationTabClicked", ReceiveLine.Raw, Then.Nothing, null)]
    [InlineData("PrintMessage", ReceiveLine.Message, Then.Nothing, null)]
    public void EachInboundMethodLogsItsReceiveLineAndForwardsToItsLogicMethod(string inbound, ReceiveLine line, Then then, string? logicMethod)
    {
        using var m = new ModuleHarness();
        var logic = m.LoadLogic();
        m.Log.Clear();

        UnityMethodRegistry.Invoke(ModuleHarness.Request(inbound, ValidParameter));

        // In the Parsed case the JObject is formatted by its own ToString, which indents over
        // several lines, so the expected text differs from the compact ValidParameter.
        var expectedLine = line switch
        {
            ReceiveLine.Raw => $"Unity received [{inbound}] from Native: {ValidParameter}",
            ReceiveLine.Parsed => $"Unity received [{inbound}] from Native: {JObject.Parse(ValidParameter)}",
            ReceiveLine.Fixed => $"Unity received [{inbound}] from Native",
            _ => $"Unity received message from Native: {ValidParameter}",
        };
        // The full message list is compared, so an extra line at any level fails the row, as does
        // a change of order.
        Assert.Equal(["[UnityMethodRegistry] 接收到JSON请求: " + ModuleHarness.Request(inbound, ValidParameter), expectedLine], m.Log.Messages);
        if (then == Then.Nothing)
        {
            Assert.Empty(logic.Calls);
            return;
        }

        var call = Assert.Single(logic.Calls);
        Assert.Equal(logicMethod, call.Method);
        if (then == Then.ForwardWithoutArguments)
        {
            Assert.Empty(call.Arguments);
        }
        else
        {
            // The logic method must receive one JObject, not the raw string; DeepEquals compares
            // its content whatever the formatting.
            Assert.True(JToken.DeepEquals(JObject.Parse(ValidParameter), Assert.IsType<JObject>(Assert.Single(call.Arguments))));
        }
    }

    /// <summary>
    /// One record with an unparsable parameter is sent to rows of each forwarding kind. It shows
    /// who reports the error, where the receive line falls, and what the logic object gets.
    /// </summary>
    [Theory]
    [InlineData("UpdateRegion", ReceiveLine.Parsed, Then.ForwardIfParsed)]
    [InlineData("ChangeTab", ReceiveLine.Raw, Then.ForwardIfParsed)]
    [InlineData("SunshadeSceneEnter", ReceiveLine.Raw, Then.ForwardAlways)]
    [InlineData("DeleteFloor", ReceiveLine.Raw, Then.ForwardAlways)]
    [InlineData("SaveBtnClicked", ReceiveLine.Raw, Then.ForwardWithoutArguments)]
    [InlineData("WholeHouseEnter", ReceiveLine.Fixed, Then.ForwardWithoutArguments)]
    public void AnInvalidParameterIsLoggedAndForwardedOnlyByTheRowsThatForwardAnyway(string inbound, ReceiveLine line, Then then)
    {
        using var m = new ModuleHarness();
        var logic = m.LoadLogic();
        m.Log.Clear();

        UnityMethodRegistry.Invoke(ModuleHarness.Request(inbound, InvalidParameter));

        // Drops the line that echoes the request, so index 0 is the first line the handler itself
        // caused.
        var lines = m.Log.Messages.Skip(1).ToArray();
        var parses = then is Then.ForwardIfParsed or Then.ForwardAlways;
        var parseErrors = m.Log.MessagesAt(LogLevel.Error).ToArray();
        if (parses)
        {
            // A failed parse logs two errors: the parser's message, then the text it was given.
            Assert.Equal(2, parseErrors.Length);
            Assert.StartsWith("JSON解析错误: ", parseErrors[0]);
            Assert.Equal($"尝试解析的参数: '{InvalidParameter}'", parseErrors[1]);
        }
        else
        {
            Assert.Empty(parseErrors);
        }

        // A Parsed row has no object to print after the failure, so its line ends right after the
        // colon and space.
        var receive = line switch
        {
            ReceiveLine.Parsed => $"Unity received [{inbound}] from Native: ",
            ReceiveLine.Fixed => $"Unity received [{inbound}] from Native",
            _ => $"Unity received [{inbound}] from Native: {InvalidParameter}",
        };
        // Parsed rows parse before they log, so the two errors take positions 0 and 1 and the
        // receive line is at 2. Raw and Fixed rows log first, at 0. A missing line would give -1
        // and fail either way.
        Assert.Equal(line == ReceiveLine.Parsed ? 2 : 0, Array.IndexOf(lines, receive));
        switch (then)
        {
            case Then.ForwardIfParsed:
                Assert.Empty(logic.Calls);
                break;
            // One argument that is null, which is not the same as the empty argument list in the
            // default case.
            case Then.ForwardAlways:
                Assert.Equal([null], Assert.Single(logic.Calls).Arguments);
                break;
            default:
                Assert.Empty(Assert.Single(logic.Calls).Arguments);
                break;
        }
    }

    /// <summary>
    /// An empty parameter is caught before JSON parsing: one error with its own wording replaces
    /// the two parse errors, and the logic method is still called with null.
    /// </summary>
    [Fact]
    public void AnEmptyParameterOnAForwardAlwaysRowIsReportedAndStillForwardsNull()
    {
        using var m = new ModuleHarness();
        var logic = m.LoadLogic();
        m.Log.Clear();

        UnityMethodRegistry.Invoke(ModuleHarness.Request("SunshadeSceneEnter", ""));

        Assert.Equal(["initData parameter is null or empty"], m.Log.MessagesAt(LogLevel.Error));
        var call = Assert.Single(logic.Calls);
        Assert.Equal("SunshadeSceneEnter", call.Method);
        Assert.Equal([null], call.Arguments);
    }

    /// <summary>
    /// The rows follow a record through its stages. Broken JSON, an array, trailing text after a
    /// complete object, or a parameter that is an object instead of a string fail while being read.
    /// Empty text and the word null both read as a null request. After that come a missing or empty
    /// method name, and last a name with no handler.
    /// </summary>
    [Theory]
    [InlineData("{not json", "Failed to parse CallRequest: Newtonsoft.Json.JsonReaderException: ")]
    [InlineData("[1,2]", "Failed to parse CallRequest: Newtonsoft.Json.JsonSerializationException: ")]
    [InlineData("{\"methodName\":\"PrintMessage\"} trailing", "Failed to parse CallRequest: Newtonsoft.Json.JsonReaderException: ")]
    [InlineData("{\"methodName\":\"PrintMessage\",\"parameter\":{\"a\":1}}", "Failed to parse CallRequest: ")]
    [InlineData("", "[UnityMethodRegistry] 解析后的request为null")]
    [InlineData("null", "[UnityMethodRegistry] 解析后的request为null")]
    [InlineData("{}", "[UnityMethodRegistry] methodName为空或null")]
    [InlineData("{\"methodName\":\"\",\"parameter\":\"{}\"}", "[UnityMethodRegistry] methodName为空或null")]
    [InlineData("{\"methodName\":\"initdata\",\"parameter\":\"{}\"}", "No Unity method registered with name: initdata")]
    [InlineData("{\"methodName\":\"NoSuchCall\"}", "No Unity method registered with name: NoSuchCall")]
    public void ARejectedCallRecordIsLoggedAsOneErrorAndDropped(string record, string expectedError)
    {
        using var m = new ModuleHarness();
        var logic = m.LoadLogic();
        m.Log.Clear();

        UnityMethodRegistry.Invoke(record);

        Assert.Equal("[UnityMethodRegistry] 接收到JSON请求: " + record, m.Log.Messages.First());
        var error = Assert.Single(m.Log.MessagesAt(LogLevel.Error));
        Assert.StartsWith(expectedError, error);
        // Exactly two entries, the echoed record and the error, so a rejected record leaves no
        // further trace and raises no exception.
        Assert.Equal(2, m.Log.Entries.Count);
        Assert.Empty(logic.Calls);
    }

    [Fact]
    public void RegisteringANameTwiceWarnsAndTheLaterHandlerWins()
    {
        using var m = new ModuleHarness();
        // Creates the bridge so that the built-in PrintMessage handler is already in the table;
        // without it the Register call below would have nothing to replace.
        _ = UnityBridge.Instance;
        var received = new List<string?>();
        m.Log.Clear();

        UnityMethodRegistry.Register("PrintMessage", (_, parameter) => received.Add(parameter));
        UnityMethodRegistry.Invoke(ModuleHarness.Request("PrintMessage", "p"));

        Assert.Equal(["[UnityMethodRegistry] 方法 PrintMessage 已存在，将被覆盖"], m.Log.MessagesAt(LogLevel.Warning));
        Assert.Equal(["p"], received);
    }

    /// <summary>
    /// Json.NET by default turns ISO date strings into date values while parsing, and reading those
    /// back can change the text. Checking for the String token type proves that no such conversion
    /// took place, and the offset +08:00 survives as sent.
    /// </summary>
    [Fact]
    public void TheParsedObjectKeepsStringsThatLookLikeDates()
    {
        using var m = new ModuleHarness();
        var logic = m.LoadLogic();
        const string parameter = "{\"updatedAt\":\"2024-03-01T08:00:00+08:00\"}";

        UnityMethodRegistry.Invoke(ModuleHarness.Request("UpdateDeviceState", parameter));

        var data = Assert.IsType<JObject>(Assert.Single(Assert.Single(logic.Calls).Arguments));
        Assert.Equal(JTokenType.String, data["updatedAt"]!.Type);
        Assert.Equal("2024-03-01T08:00:00+08:00", (string?)data["updatedAt"]);
    }
}
