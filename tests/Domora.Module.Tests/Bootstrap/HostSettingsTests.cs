using Domora.Engine.Logging;
using Domora.Engine.Platform;
using Domora.Module.Tests.Bridge;

namespace Domora.Module.Tests.Bootstrap;

public class HostSettingsTests
{
    /// <summary>
    /// How a call is expected to report itself: no line at all, one line naming the JSON type that
    /// did not fit, or one error line carrying an exception.
    /// </summary>
    public enum Outcome
    {
        Quiet,
        TypeWarning,
        Error,
    }

    [Theory]
    [InlineData("{\"settings\":{\"showDebug\":false}}", true, false, false, Outcome.Quiet, null)]
    [InlineData("{\"settings\":{\"ShowDebug\":true}}", false, true, true, Outcome.Quiet, null)]
    [InlineData("{\"settings\":{\"showDebug\":true,\"ShowDebug\":false}}", false, true, true, Outcome.Quiet, null)]
    [InlineData("{\"settings\":{\"showDebug\":\"false\",\"ShowDebug\":true}}", false, false, false, Outcome.TypeWarning, "String")]
    [InlineData("{\"settings\":{\"showDebug\":1}}", true, true, false, Outcome.TypeWarning, "Integer")]
    [InlineData("{\"settings\":{\"showDebug\":null}}", true, true, false, Outcome.TypeWarning, "Null")]
    [InlineData("{\"settings\":{\"ShowDebug\":{}}}", true, true, false, Outcome.TypeWarning, "Object")]
    [InlineData("{\"settings\":{}}", true, true, false, Outcome.Error, null)]
    [InlineData("{\"settings\":[]}", true, true, true, Outcome.Error, null)]
    [InlineData("{\"house\":{}}", true, true, true, Outcome.Quiet, null)]
    [InlineData("not json", true, true, true, Outcome.Error, null)]
    public void TheDebugSwitchFollowsTheSettingsAndAnythingButTrueSwitchesTheRelayOff(
        string parameter, bool before, bool expected, bool relayStaysOn, Outcome outcome, string? kind)
    {
        using var m = new ModuleHarness();
        var bootstrap = m.StartBootstrap();
        var relay = m.AddRemoteLink();
        bootstrap.showDebug = before;
        m.Log.Clear();

        bootstrap.SetShowDebug(parameter);

        Assert.Equal(expected, bootstrap.showDebug);
        Assert.Equal(relayStaysOn, relay.Enabled);
        switch (outcome)
        {
            case Outcome.Quiet:
                Assert.Empty(m.Log.Messages);
                break;
            case Outcome.TypeWarning:
                Assert.Equal([$"[initMain] SetShowDebug 参数类型不匹配: {kind}"], m.Log.Messages);
                break;
            default:
                var error = Assert.Single(m.Log.MessagesAt(LogLevel.Error));
                Assert.Matches(@"^\[initMain\] SetShowDebug 处理时发生错误: [\w.]+Exception: [^\n]+$", error);
                Assert.Single(m.Log.Messages);
                break;
        }
    }

    [Fact]
    public void WithoutARelayClientTheDebugSwitchStillApplies()
    {
        using var m = new ModuleHarness();
        var bootstrap = m.StartBootstrap();

        bootstrap.SetShowDebug("{\"settings\":{\"showDebug\":false}}");

        Assert.False(bootstrap.showDebug);
    }

    /// <summary>
    /// Each row gives the raw JSON value, the text logged for it, and the expected direction, where
    /// null means it cannot be parsed. Integers other than 0 mean landscape, even one too large for
    /// 64 bits, and strings are matched without regard to case or outer spaces. 1.0 is logged as 1
    /// and still rejected, because it is a float and not an integer.
    /// </summary>
    [Theory]
    [InlineData("1", "1", true)]
    [InlineData("7", "7", true)]
    [InlineData("true", "True", true)]
    [InlineData("\"TRUE\"", "TRUE", true)]
    [InlineData("\" 1 \"", " 1 ", true)]
    [InlineData("99999999999999999999", "99999999999999999999", true)]
    [InlineData("0", "0", false)]
    [InlineData("false", "False", false)]
    [InlineData("\"False\"", "False", false)]
    [InlineData("\"0\"", "0", false)]
    [InlineData("1.0", "1", null)]
    [InlineData("\"yes\"", "yes", null)]
    [InlineData("\"  \"", "  ", null)]
    [InlineData("\"\"", "", null)]
    [InlineData("null", "", null)]
    [InlineData("[1]", "[\n  1\n]", null)]
    public void PadStyleTurnsTheScreenToLandscapeAndPhoneStyleToPortrait(string isPadStyle, string text, bool? landscape)
    {
        using var m = new ModuleHarness();
        var bootstrap = m.StartBootstrap();
        // Neither direction uses this orientation, so finding it afterwards shows that the screen
        // was not touched.
        Screen.Orientation = ScreenOrientation.PortraitUpsideDown;
        m.Log.Clear();

        // The doubled braces are literal ones, so the value 7 produces
        // {"settings":{"isPadStyle":7}}.
        bootstrap.ProcessScreenOrientation($"{{\"settings\":{{\"isPadStyle\":{isPadStyle}}}}}");

        Assert.Equal("[initMain] 提前设置屏幕旋转参数 isPadStyle: " + text, m.Log.Messages.First());
        // Landscape permits turning between both landscape sides, whereas portrait permits only
        // the upright position. For a rejected value all four switches must still be on.
        var rotations = (Screen.AutorotateToPortrait, Screen.AutorotateToPortraitUpsideDown, Screen.AutorotateToLandscapeLeft, Screen.AutorotateToLandscapeRight);
        switch (landscape)
        {
            case true:
                Assert.Equal("[initMain] 设置Unity屏幕方向为横屏", m.Log.Messages.Last());
                Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
                Assert.Equal((false, false, true, true), rotations);
                break;
            case false:
                Assert.Equal("[initMain] 设置Unity屏幕方向为竖屏", m.Log.Messages.Last());
                Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
                Assert.Equal((true, false, false, false), rotations);
                break;
            default:
                Assert.Equal(["[initMain] isPadStyle 参数无法解析: " + text], m.Log.MessagesAt(LogLevel.Warning));
                Assert.Equal(ScreenOrientation.PortraitUpsideDown, Screen.Orientation);
                Assert.Equal((true, true, true, true), rotations);
                break;
        }

        // One line for the value received and one for the result, whichever branch was taken.
        Assert.Equal(2, m.Log.Entries.Count);
    }

    /// <summary>
    /// A null onlyLine means that the call stays silent. An empty settings object logs the value
    /// line with nothing after the colon and then stops, whereas an explicit null in the theory
    /// above also draws a warning.
    /// </summary>
    [Theory]
    [InlineData(null, "[initMain] ProcessScreenOrientation: 参数为空")]
    [InlineData("", "[initMain] ProcessScreenOrientation: 参数为空")]
    [InlineData("{\"house\":{}}", null)]
    [InlineData("{\"settings\":true}", null)]
    [InlineData("{\"settings\":{}}", "[initMain] 提前设置屏幕旋转参数 isPadStyle: ")]
    public void WithoutAPadStyleTheOrientationIsLeftAlone(string? parameter, string? onlyLine)
    {
        using var m = new ModuleHarness();
        var bootstrap = m.StartBootstrap();
        Screen.Orientation = ScreenOrientation.PortraitUpsideDown;
        m.Log.Clear();

        bootstrap.ProcessScreenOrientation(parameter);

        Assert.Equal(onlyLine is null ? [] : [onlyLine], m.Log.Messages);
        Assert.Equal(ScreenOrientation.PortraitUpsideDown, Screen.Orientation);
    }

    [Fact]
    public void AnUnreadableParameterIsLoggedWithItsFullDescription()
    {
        using var m = new ModuleHarness();
        var bootstrap = m.StartBootstrap();
        m.Log.Clear();

        bootstrap.ProcessScreenOrientation("{\"settings\":");

        // Only the start is compared, because the reader's message and the stack trace follow it.
        Assert.StartsWith(
            "[initMain] ProcessScreenOrientation 处理屏幕方向时发生错误: Newtonsoft.Json.JsonReaderException: ",
            Assert.Single(m.Log.MessagesAt(LogLevel.Error)));
    }
}
