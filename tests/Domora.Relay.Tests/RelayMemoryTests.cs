/*
 * Runs the relay as a separate process, so that its resident memory can be read by process id
 * without the test's own buffers counted in it. Each test sends far more data than the relay may
 * hold, waits for the relay's output to show that it dropped the offending peers, then checks two
 * things against the reading at the start: the highest growth seen and what is still held after
 * settling. The short timeouts passed as options keep the waits brief.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Newtonsoft.Json.Linq;

namespace Domora.Relay.Tests;

/// <summary>What a relay process holds when peers stop reading or never finish a frame, read from its resident memory.</summary>
public class RelayMemoryTests
{
    private const string Token = "memory0test0token0for0relay";

    [Fact]
    public async Task APageThatStopsReadingIsDroppedWithOneLineAndWhatWasQueuedForItIsLetGo()
    {
        int devicePort = RelayProcess.FreePort(), webPort = RelayProcess.FreePort();
        using var relay = await RelayProcess.StartAsync(devicePort, webPort, Token, options: ["--stall-timeout", "1"]);
        using var device = await FakeDevice.ConnectAsync(devicePort);
        await device.RegisterAsync("ab12");
        using var page = await PageClient.ConnectAsync(webPort, Token);
        await page.PairAsync("ab12");
        var call = Encoding.UTF8.GetBytes(new JObject
        {
            ["type"] = "unity_message",
            ["data"] = new JObject { ["methodName"] = "UpdateData", ["parameter"] = new string('x', 900 * 1024) },
        }.ToString().Replace("\r\n", "\n") + "\n");
        // Watching starts after the connections are set up, so Start is the level with one device
        // and one paired page, and the growth comes from the calls.
        await using var memory = ProcessMemory.Watch(relay.Id);

        // 300 calls of 900 KB (about 260 MiB) mirrored to a page that reads none of them.
        for (var i = 0; i < 300; i++)
        {
            await device.SendAsync(call);
        }

        await relay.WaitForOutputAsync("stopped reading", TimeSpan.FromSeconds(10));
        // Returns as soon as growth is down to 60 MiB, or gives the last reading after 10 s, so a
        // slow release fails in the assertions below.
        var settled = await memory.SettlesBelowAsync(memory.Start + 60, TimeSpan.FromSeconds(10));
        Assert.Single(relay.Output, l => l.Contains("stopped reading", StringComparison.Ordinal));
        Assert.True(memory.Peak - memory.Start < 120, $"the relay grew from {memory.Start:0} to {memory.Peak:0} MiB");
        Assert.True(settled - memory.Start < 60, $"the relay still holds {settled:0} MiB after the page was dropped (from {memory.Start:0} MiB)");
    }

    [Fact]
    public async Task ConnectionsBeyondTheLimitAreRefusedAndUnfinishedFramesTimeOutAndAreLetGo()
    {
        int devicePort = RelayProcess.FreePort(), webPort = RelayProcess.FreePort();
        using var relay = await RelayProcess.StartAsync(devicePort, webPort, Token, options: ["--frame-timeout", "2"]);
        // A string value that is never closed, with no line feed after it, so the relay cannot see
        // the frame as complete.
        var unfinished = Encoding.UTF8.GetBytes("{\"type\":\"unity_message\",\"data\":\"" + new string('x', 1_000_000));
        await using var memory = ProcessMemory.Watch(relay.Id);
        var connections = new List<TcpClient>();
        var writes = new List<Task>();
        try
        {
            // 500 devices, each sending 1 MB of a frame that never ends.
            for (var i = 0; i < 500; i++)
            {
                var connection = new TcpClient();
                await connection.ConnectAsync(IPAddress.Loopback, devicePort);
                connections.Add(connection);
                // Not awaited here, because a write can block while the relay is not reading; the
                // tasks are awaited in the finally block.
                writes.Add(WriteIgnoringRefusalAsync(connection, unfinished));
            }

            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (relay.Output.Count(l => l.Contains("dropped an unfinished frame", StringComparison.Ordinal)) < 64 && DateTime.UtcNow < deadline)
            {
                await Task.Delay(50);
            }

            // The loop above ends on 64 or on its deadline, so a shortfall shows up here as a
            // wrong count.
            Assert.Equal(64, relay.Output.Count(l => l.Contains("dropped an unfinished frame", StringComparison.Ordinal)));
            Assert.Equal(64, relay.Output.Count(l => l.Contains("device ", StringComparison.Ordinal) && l.EndsWith(" connected", StringComparison.Ordinal)));
            // The 436 refusals (500 - 64) may give only one to five lines, so they must not be
            // logged one by one.
            Assert.InRange(relay.Output.Count(l => l.Contains("refused a device connection", StringComparison.Ordinal)), 1, 5);
            var held = await memory.SettlesBelowAsync(memory.Start + 60, TimeSpan.FromSeconds(10));
            Assert.True(memory.Peak - memory.Start < 250, $"the relay grew from {memory.Start:0} to {memory.Peak:0} MiB");
            Assert.True(held - memory.Start < 60, $"the relay still holds {held:0} MiB after the frames were dropped (from {memory.Start:0} MiB)");
        }
        finally
        {
            // Closing first makes writes that are still blocked fail, and the helper swallows
            // that; waiting first could hang.
            connections.ForEach(c => c.Dispose());
            await Task.WhenAll(writes);
        }
    }

    private static async Task WriteIgnoringRefusalAsync(TcpClient connection, byte[] bytes)
    {
        try
        {
            await connection.GetStream().WriteAsync(bytes);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // A connection over the limit is closed by the relay while the bytes go out.
        }
    }
}
