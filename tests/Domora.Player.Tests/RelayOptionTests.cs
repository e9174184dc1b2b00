/*
 * Covers the relay options from parsing to a working link. The parsing tests check the address,
 * the port and the off switch. The link test plays the relay itself on a loopback port, talking in
 * JSON lines: it takes the player's registration, accepts it and sends one browser call, whose
 * effect is then looked for in the player's log. The last test checks the log of a run with the
 * link switched off.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Newtonsoft.Json.Linq;

namespace Domora.Player.Tests;

public sealed class RelayOptionTests
{
    /// <summary>
    /// The brackets of "[::1]:7000" set the address's own colons apart from the one before the
    /// port, and are dropped from the host. With --no-relay the default address stays and only the
    /// flag changes.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "127.0.0.1", 8888, true)]
    [InlineData(new[] { "--relay", "relay.local:9001" }, "relay.local", 9001, true)]
    [InlineData(new[] { "--relay", "[::1]:7000" }, "::1", 7000, true)]
    [InlineData(new[] { "--no-relay" }, "127.0.0.1", 8888, false)]
    public void RelayOptionsSetTheClientsAddressOrSwitchItOff(string[] args, string host, int port, bool enabled)
    {
        var settings = PlayerSettings.Parse(args);

        Assert.Equal((host, port, enabled), (settings.RelayHost, settings.RelayPort, settings.RelayEnabled));
    }

    /// <summary>
    /// The cases are, in order: no port, no host, two ports outside 1 to 65535, and a port that is
    /// no number.
    /// </summary>
    [Theory]
    [InlineData("localhost")]
    [InlineData(":8888")]
    [InlineData("host:0")]
    [InlineData("host:70000")]
    [InlineData("host:port")]
    public void ABadRelayAddressIsRefused(string value)
    {
        var error = Assert.Throws<ArgumentException>(() => PlayerSettings.Parse(["--relay", value]));
        Assert.StartsWith("--relay takes HOST:PORT", error.Message);
    }

    [Fact]
    public async Task ThePlayerRegistersWithTheRelayAndRunsTheBrowsersCalls()
    {
        // Port 0 lets the system pick a free port, which can be read only after Start.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        string? register = null;
        // The relay has to run in the background because Launcher.Run blocks until the player
        // exits. Each wait has a limit, so a player that never connects fails the test instead of
        // hanging it.
        var relay = Task.Run(async () =>
        {
            using var device = await listener.AcceptTcpClientAsync().WaitAsync(TimeSpan.FromSeconds(30));
            var stream = device.GetStream();
            using var reader = new StreamReader(stream, new UTF8Encoding(false));
            register = await reader.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            // Both messages go out in one write, each ended by a newline, so the player has to
            // split them itself.
            var reply = "{\"type\":\"registered\",\"success\":true,\"code\":\"x\"}\n"
                + "{\"type\":\"browser_message\",\"data\":{\"callId\":\"b1\",\"methodName\":\"PrintMessage\",\"parameter\":\"来自浏览器\"}}\n";
            await stream.WriteAsync(Encoding.UTF8.GetBytes(reply));
            // Keep reading the mirrored calls until the player quits and closes the link.
            while (await reader.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)) is not null)
            {
            }
        });

        var output = BuiltPlayer.Launcher.Run(["--headless", "--host", "stdio", "--log-format", "json", "--frames", "120", "--relay", "127.0.0.1:" + port]);
        listener.Stop();

        Assert.Equal(0, output.ExitCode);
        // Awaiting the task brings out any failure inside it, and makes sure that the register
        // line is set before it is parsed.
        await relay.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("register", (string?)JObject.Parse(register!)["type"]);
        // Every stderr line must be a JSON object here, as plain text would make Parse throw.
        var messages = output.StderrLines.Select(l => (string)JObject.Parse(l)["message"]!).ToList();
        Assert.Contains("识别码注册成功: x", messages);
        Assert.Contains("Unity received message from Native: 来自浏览器", messages);
        Assert.Contains("已断开与服务器的连接", messages);
    }

    [Fact]
    public void NoRelayLeavesTheClientSwitchedOff()
    {
        var output = BuiltPlayer.Launcher.Run(["--headless", "--host", "stdio", "--log-format", "json", "--frames", "30", "--no-relay"]);

        Assert.Equal(0, output.ExitCode);
        var messages = output.StderrLines.Select(l => (string)JObject.Parse(l)["message"]!).ToList();
        // No message about using a code or connecting may appear, while the one expected below
        // shows that the client still ran and reported having no link.
        Assert.DoesNotContain(messages, m => m.StartsWith("使用识别码", StringComparison.Ordinal) || m.StartsWith("连接服务器", StringComparison.Ordinal));
        Assert.Contains("未连接到服务器或未注册识别码", messages);
    }
}
