/*
 * Runs the player headless twice as a separate process, 120 frames each time. The first run writes
 * a temporary JSON-lines file and the second takes that file as its host, so the runs depend on
 * this order and share nothing else set up here.
 */
using Newtonsoft.Json.Linq;

namespace Domora.Player.Tests;

/// <summary>--record writes the host traffic both ways with times; --host replays a recording's inbound calls.</summary>
public sealed class HostRecordingTests
{
    [Fact]
    public void ARecordedSessionHoldsBothDirectionsAndReplaysItsInboundCalls()
    {
        var dir = Directory.CreateTempSubdirectory("domora-record-");
        try
        {
            var recording = Path.Combine(dir.FullName, "session.jsonl");
            var first = PlayerProcess.Run(["--headless", "--frames", "120", "--record", recording]);
            Assert.Equal(0, first.ExitCode);

            var records = File.ReadAllLines(recording).Select(JObject.Parse).ToList();
            Assert.All(records, r => Assert.True((double)r["t"]! >= 0));
            // The envelope is stored as JSON text inside the record's "text" string, so it takes a
            // second parse.
            var outbound = records.Where(r => (string?)r["dir"] == "out").Select(r => JObject.Parse((string)r["text"]!)).ToList();
            var inbound = records.Where(r => (string?)r["dir"] == "in").Select(r => JObject.Parse((string)r["text"]!)).ToList();
            Assert.Contains(outbound, o => (string?)o["methodName"] == "LifeCycleChanged");
            Assert.Contains(inbound, o => (string?)o["methodName"] == "InitData");
            // Positions in the file are compared, not times, so two records with the same "t"
            // still have an order.
            Assert.True(records.IndexOf(records.First(r => (string?)r["dir"] == "out")) < records.IndexOf(records.First(r => (string?)r["dir"] == "in")), "the module announces itself before the host answers");

            var replay = PlayerProcess.Run(["--headless", "--frames", "120", "--host", recording]);
            Assert.Equal(0, replay.ExitCode);
            // The line may come on either stream, so both are searched.
            Assert.Contains(replay.StdoutLines.Concat(replay.StderrLines), l => l.Contains("[SceneLoaderManager] built 示例之家 Demo House", StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
