using Domora.Engine.Logging;
using Newtonsoft.Json.Linq;

namespace Domora.Module.Tests.Bridge;

/// <summary>Refusal and warning lines quote a long offending value only in part.</summary>
public sealed class EchoedValueTests
{
    private static readonly string Huge = new('x', 1024 * 1024);

    private static readonly string Quoted = new string('x', EchoedValue.MaxChars) + $"… ({Huge.Length} characters)";

    public static TheoryData<string, string, string> Refusals => new()
    {
        { Huge, "{}", "No Unity method registered with name: " + Quoted },
        { "UpdateRegion", "{" + Huge, "尝试解析的参数: '{" + new string('x', EchoedValue.MaxChars - 1) + $"… ({Huge.Length + 1} characters)'" },
        { "InitData", new JObject { ["settings"] = new JObject { ["isPadStyle"] = Huge } }.ToString(), "[initMain] isPadStyle 参数无法解析: " + Quoted },
    };

    [Theory]
    [MemberData(nameof(Refusals), DisableDiscoveryEnumeration = true)] // megabyte rows would be serialised into the test list
    public void ALongValueIsQuotedByItsStartAndLength(string method, string parameter, string expected)
    {
        using var m = new ModuleHarness();
        m.StartBootstrap();
        m.Log.Clear();

        m.Send(method, parameter);

        Assert.Contains(expected, m.Log.Messages);
        Assert.All(m.Log.Entries.Where(e => e.Level != LogLevel.Info), e => Assert.True(e.Message.Length < 1024, e.Message[..80]));
    }

    [Fact]
    public void AParserFailureQuotingTheInputIsCutButKeepsItsTypeAndStack()
    {
        using var m = new ModuleHarness();
        _ = UnityBridge.Instance;
        m.Log.Clear();

        m.Host.World.SendMessage("UnityBridge", "CallUnityMethod", "{\"callId\":\"1\",\"" + Huge + "\":[}");

        var error = Assert.Single(m.Log.MessagesAt(LogLevel.Error));
        Assert.StartsWith("Failed to parse CallRequest: Newtonsoft.Json.JsonReaderException: Unexpected character encountered while parsing value: }. Path '" + new string('x', EchoedValue.MaxChars - 63), error, StringComparison.Ordinal);
        Assert.Matches(@"x… \(\d{7} characters\)", error);
        Assert.Contains(" at ", error, StringComparison.Ordinal);
        Assert.True(error.Length < 16 * 1024, $"{error.Length} characters");
    }

    [Theory]
    [InlineData("short", "short")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void AShortValueIsQuotedWhole(string? value, string expected) => Assert.Equal(expected, EchoedValue.Cut(value));

    [Fact]
    public void ACutNeverSplitsASurrogatePair()
    {
        var text = new string('x', EchoedValue.MaxChars - 1) + "😀" + "tail";

        Assert.Equal(new string('x', EchoedValue.MaxChars - 1) + $"… ({text.Length} characters)", EchoedValue.Cut(text));
    }
}
