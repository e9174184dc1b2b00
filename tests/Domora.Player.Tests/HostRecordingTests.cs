/*
 * Runs the built player as a separate process with recording on, then reads the recording back as
 * one JSON object per line. The first test feeds the recording to a second run as its host and
 * compares the call ids of the two sessions; the second sends one call through standard input and
 * looks for it in the file. Each test works in its own temporary directory, deleted even when an
 * assertion fails.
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
            var first = BuiltPlayer.Launcher.Run(["--headless", "--frames", "120", "--record", recording]);
            Assert.Equal(0, first.ExitCode);

            var records = File.ReadAllLines(recording).Select(JObject.Parse).ToList();
            Assert.All(records, r => Assert.True((double)r["t"]! >= 0));
            // The text field holds the message as a string that is itself JSON, hence the second
            // parse after the record's own.
            var outbound = records.Where(r => (string?)r["dir"] == "out").Select(r => JObject.Parse((string)r["text"]!)).ToList();
            var inbound = records.Where(r => (string?)r["dir"] == "in").Select(r => JObject.Parse((string)r["text"]!)).ToList();
            Assert.Contains(outbound, o => (string?)o["methodName"] == "LifeCycleChanged");
            Assert.Contains(inbound, o => (string?)o["methodName"] == "InitData");
            Assert.True(records.IndexOf(records.First(r => (string?)r["dir"] == "out")) < records.IndexOf(records.First(r => (string?)r["dir"] == "in")), "the module announces itself before the host answers");

            // The recording takes the host's place here, so the house can be built only from the
            // calls it replays.
            var replay = BuiltPlayer.Launcher.Run(["--headless", "--frames", "120", "--host", recording]);
            Assert.Equal(0, replay.ExitCode);
            Assert.Contains(replay.StdoutLines.Concat(replay.StderrLines), l => l.Contains("[SceneLoaderManager] built 示例之家 Demo House", StringComparison.Ordinal));

            // The recorded answer to the init step reaches the replay's own init call, under its new id.
            var replayedInit = replay.StderrLines
                .Where(l => l.StartsWith("[info] [ScriptHost] ", StringComparison.Ordinal))
                .Select(l => JObject.Parse(l["[info] [ScriptHost] ".Length..]))
                .Single(o => (string?)o["methodName"] == "LifeCycleChanged");
            var answers = replay.StderrLines
                .Where(l => l.StartsWith("[info] Unity received [OnNativeResult] from Native: ", StringComparison.Ordinal))
                .Select(l => (string?)JObject.Parse(l["[info] Unity received [OnNativeResult] from Native: ".Length..])["callId"])
                .ToList();
            // The ids must differ between the sessions; if they were equal, an answer replayed
            // with its old id would pass the next check unnoticed.
            var recordedInit = (string?)outbound.First(o => (string?)o["methodName"] == "LifeCycleChanged")["callId"];
            Assert.NotEqual(recordedInit, (string?)replayedInit["callId"]);
            // Comparing the whole list also rules out a second answer, such as one still carrying
            // the recorded id.
            Assert.Equal([(string?)replayedInit["callId"]], answers);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void AStdioSessionRecordsTheCallsReadFromStandardInput()
    {
        var dir = Directory.CreateTempSubdirectory("domora-record-");
        try
        {
            var recording = Path.Combine(dir.FullName, "stdio.jsonl");
            // Kept as one line because the session reads its calls line by line; the newline is
            // added when it is sent.
            const string call = "{\"callId\":\"1\",\"methodName\":\"PrintMessage\",\"parameter\":\"recorded\"}";
            var output = BuiltPlayer.Launcher.Run(["--headless", "--host", "stdio", "--no-relay", "--record", recording], stdin: call + "\n");

            Assert.Equal(0, output.ExitCode);
            var records = File.ReadAllLines(recording).Select(JObject.Parse).ToList();
            // Exactly one inbound record, with the text as it was sent: a reformatted or repeated
            // call would fail.
            Assert.Equal([call], records.Where(r => (string?)r["dir"] == "in").Select(r => (string?)r["text"]));
            Assert.Contains(records, r => (string?)r["dir"] == "out" && ((string?)r["text"])!.Contains("LifeCycleChanged", StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
