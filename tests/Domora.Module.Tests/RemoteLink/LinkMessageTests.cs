using System.Text;
using Domora.Engine.Logging;
using NativeMethod;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Domora.Module.Tests.RemoteLink;

public class LinkMessageTests
{
    /// <summary>
    /// Has no line feed, so callers add it. The parameter is Chinese to give the split test a
    /// character of several bytes; its text reappears in the bridge's log line.
    /// </summary>
    private const string PrintFrame = "{\"type\":\"browser_message\",\"data\":{\"callId\":\"b1\",\"methodName\":\"PrintMessage\",\"parameter\":\"你好\"}}";

    [Fact]
    public void OutboundHostCallsAreMirroredAsIndentedUnityMessages()
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        var (_, peer) = link.ConnectAndRegister(relay);

        // The call names no client and no frame is stepped before reading, so the mirror must be
        // written without waiting for an update.
        NativeMethods.ShowLoading("正在加载程序", 30);
        var text = ReadFrame(peer);

        var frame = JObject.Parse(text);
        // Formatting the parsed frame again must give the same text, which fixes the indentation
        // as a whole.
        Assert.Equal(frame.ToString(Formatting.Indented), text);
        Assert.Contains(Environment.NewLine + "  \"data\": {", text);
        Assert.Equal("unity_message", (string?)frame["type"]);
        Assert.Equal("ShowLoading", (string?)frame["data"]!["methodName"]);
        Assert.Equal(new JObject { ["text"] = "正在加载程序", ["progress"] = 30 }, frame["data"]!["parameter"]);
        Assert.Equal(0, link.CountLogs("TCP Send Error"));
    }

    /// <summary>
    /// A string that parses as JSON is embedded as structure; one that does not, even if it starts
    /// with a brace, travels as a JSON string. Null becomes a JSON null.
    /// </summary>
    public static TheoryData<object?, string> Payloads => new()
    {
        { "{broken}", "\"{broken}\"" },
        { "abc", "\"abc\"" },
        { null, "null" },
        { "{\"x\":[1]}", "{\"x\":[1]}" },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void SendMessageCarriesThePayloadOfTheData(object? data, string expectedData)
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        var (client, peer) = link.ConnectAndRegister(relay);

        client.SendMessage(data!);

        Assert.Equal(expectedData, JObject.Parse(ReadFrame(peer))["data"]!.ToString(Formatting.None));
    }

    [Fact]
    public void SendMessageWhileUnregisteredWarnsAndSendsNothing()
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        var client = link.AddClient(relay.Port);
        link.StepUntil(() => client.IsConnected);
        var peer = relay.Accept();
        _ = peer.NextFrame();

        client.SendMessage(new JObject());
        client.SendMessage(new JObject());
        // Frames and a pause give a delayed send the chance to appear before its absence is
        // asserted.
        link.Step(3);
        Thread.Sleep(50);

        // Two calls give two warnings, so repeats are not suppressed.
        Assert.Equal(2, link.Log.Entries.Count(e => e is { Level: LogLevel.Warning, Message: "未连接到服务器或未注册识别码" }));
        Assert.Equal(0, peer.Received);
    }

    [Fact]
    public void ABrowserMessageIsLoggedRaisedAndDispatchedIntoTheBridge()
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        var (client, peer) = link.ConnectAndRegister(relay);
        var raised = new List<JObject>();
        client.OnMessageReceived += raised.Add;

        peer.Send(PrintFrame + "\n");
        link.StepUntil(() => link.Log.Messages.Contains("Unity received message from Native: 你好"));

        var data = JObject.Parse(PrintFrame)["data"]!;
        Assert.True(link.Log.Contains(LogLevel.Info, "接收到消息: " + PrintFrame));
        Assert.True(link.Log.Contains(LogLevel.Info, "收到浏览器消息: " + data.ToString(Formatting.Indented)));
        // The event carries only the data object, not the frame around it, and is raised once.
        Assert.Equal(data, Assert.Single(raised));
    }

    /// <summary>
    /// Data as a string, as an array and missing altogether.
    /// </summary>
    [Theory]
    [InlineData("{\"type\":\"browser_message\",\"data\":\"PrintMessage\"}")]
    [InlineData("{\"type\":\"browser_message\",\"data\":[1,2]}")]
    [InlineData("{\"type\":\"browser_message\"}")]
    public void ABrowserMessageWithoutAnObjectIsIgnoredSilently(string frame)
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        var (_, peer) = link.ConnectAndRegister(relay);
        link.Log.Clear();

        // An ignored frame gives no sign of being finished, so the marker behind it shows when it
        // has been passed.
        peer.Send(frame + "\n" + "{\"type\":\"marker\"}\n");
        link.StepUntil(() => link.Log.Messages.Contains("收到未知类型消息: {\"type\":\"marker\"}"));

        // Compares the whole log: the ignored frame leaves only its receipt line, with no warning
        // or error.
        Assert.Equal(["接收到消息: " + frame, "接收到消息: {\"type\":\"marker\"}", "收到未知类型消息: {\"type\":\"marker\"}"], link.Log.Messages);
    }

    [Fact]
    public void ALineWithoutATypeIsLoggedAsUnknown()
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        var (_, peer) = link.ConnectAndRegister(relay);

        peer.Send("{\"hello\":1}\n");
        link.StepUntil(() => link.Log.Messages.Contains("收到未知类型消息: {\"hello\":1}"));
    }

    [Fact]
    public void AChineseCharacterSplitAcrossTwoReadsArrivesWhole()
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        var (_, peer) = link.ConnectAndRegister(relay);
        var bytes = Encoding.UTF8.GetBytes(PrintFrame + "\n");
        // Counts the bytes before the first Chinese character and adds one, so the cut falls after
        // the first of that character's three UTF-8 bytes.
        var split = Encoding.UTF8.GetByteCount(PrintFrame[..PrintFrame.IndexOf('你')]) + 1;

        peer.Send(bytes[..split]);
        // Let the reader take the first part on its own before the rest arrives.
        link.Step(5);
        Thread.Sleep(50);
        peer.Send(bytes[split..]);
        link.StepUntil(() => link.Log.Messages.Contains("Unity received message from Native: 你好"));

        // U+FFFD is what a decoder puts in place of broken bytes, so its absence shows that the
        // halves were joined.
        Assert.DoesNotContain(link.Log.Messages, m => m.Contains('\uFFFD'));
    }

    [Fact]
    public void LinesArrivingTogetherAreAllHandledInTheNextFrameInOrder()
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();

        // Within the frame's budget, which a loaded machine's first handling of a line may spend.
        var (_, peer) = link.ConnectAndRegister(relay, c => c.messageBudgetMilliseconds = 1000f);
        link.Log.Clear();

        peer.Send("{\"type\":\"a\"}\n\n{\"type\":\"b\"}\n{\"type\":\"c\"}\n");
        Thread.Sleep(100);
        link.Step();

        Assert.Equal(
            ["收到未知类型消息: {\"type\":\"a\"}", "收到未知类型消息: {\"type\":\"b\"}", "收到未知类型消息: {\"type\":\"c\"}"],
            link.Log.Messages.Where(m => m.StartsWith("收到未知", StringComparison.Ordinal)));
    }

    [Fact]
    public void EachFrameHandlesReceivedLinesWithinItsBudgetAndAtLeastOne()
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        var (client, peer) = link.ConnectAndRegister(relay, c => c.messageBudgetMilliseconds = 0f);
        link.Log.Clear();

        peer.Send("{\"type\":\"a\"}\n{\"type\":\"b\"}\n{\"type\":\"c\"}\n");
        WaitForQueued(client, 3);

        var handled = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            link.Step();
            handled.Add(link.CountLogs("收到未知类型消息: "));
        }

        Assert.Equal([1, 2, 3], handled);
    }

    [Fact]
    public void ALineThatIsNotAJsonObjectEndsTheFramesStepAndTheLinesBehindItWait()
    {
        using var link = new LinkHarness();
        using var relay = new FakeRelay();
        var (client, peer) = link.ConnectAndRegister(relay);
        link.Log.Clear();

        peer.Send("[1]\n{\"type\":\"a\"}\n{\"type\":\"b\"}\n");
        WaitForQueued(client, 3);
        link.Step();

        Assert.Contains(link.Log.Messages, m => m.Contains("JsonReaderException", StringComparison.Ordinal));
        Assert.Equal(0, link.CountLogs("收到未知类型消息: "));
        Assert.Equal(2, client.QueuedLines);

        link.Step();
        Assert.Equal(["收到未知类型消息: {\"type\":\"a\"}", "收到未知类型消息: {\"type\":\"b\"}"], link.Log.Messages.Where(m => m.StartsWith("收到未知", StringComparison.Ordinal)));
    }

    private static void WaitForQueued(UnityTCPClient client, int lines)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (client.QueuedLines < lines && watch.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(5);
        }

        Assert.Equal(lines, client.QueuedLines);
    }

    private static string ReadFrame(RelayPeer peer)
    {
        // An indented frame spans several lines; only its last line ends the frame.
        var text = new StringBuilder();
        while (true)
        {
            var line = peer.NextFrame();
            text.Append(line);
            // Nested closing braces are indented, so only the outermost one is a bare brace.
            if (line == "}")
            {
                return text.ToString();
            }

            // NextFrame strips the line feed; putting it back keeps the text as it was written.
            text.Append('\n');
        }
    }
}
