/*
 * Plays a timed script of host calls into the built player and checks its log. The test writes the
 * script to a temporary folder, with Call forming each line, runs the player headless on it, then
 * reads stderr as JSON entries. Three bad houses sit between two good ones, so the log must show
 * both the refusals and a later build.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Domora.Player.Tests;

/// <summary>A host that sends settings without the debug switch and houses the format refuses, through a host script.</summary>
public sealed class HouseRefusalPlayerTests
{
    /// <summary>
    /// Rooms in the script point at this floor by its id "f", so the two must change together.
    /// </summary>
    private const string Floor = "{\"id\":\"f\",\"level\":0,\"elevation\":0}";

    [Fact]
    public void EachRefusalIsOneLineNamingItsFieldAndTheNextHouseIsBuilt()
    {
        // 10,001 corners is one more than the 10,000 allowed. They lie on a unit circle, about
        // 0.0006 apart, so five decimals keep neighbours distinct and only the count is out of
        // range.
        var ring = string.Join(",", Enumerable.Range(0, 10_001).Select(i => string.Create(CultureInfo.InvariantCulture, $"[{Math.Cos(i * 2 * Math.PI / 10_001):F5},{Math.Sin(i * 2 * Math.PI / 10_001):F5}]")));
        var script = Path.Combine(Directory.CreateTempSubdirectory("domora-refusal-").FullName, "refusals.host");
        // Each refused house breaks one rule, so each expected warning has one cause. The empty
        // settings in the first call bring about the expected error.
        File.WriteAllLines(script,
        [
            Call(0.1, "1", "InitData", "{\"settings\":{},\"house\":{\"id\":\"first\",\"name\":\"第一\",\"floors\":[" + Floor + "]}}"),
            Call(3.0, "2", "UpdateData", "{\"house\":{\"id\":\"h\",\"floors\":[" + Floor + "],\"rooms\":[{\"id\":\"r\",\"floor\":\"f\",\"corners\":[[0,0],[3e38,0],[0,1]]}]}}"),
            Call(3.1, "3", "UpdateData", "{\"house\":{\"id\":\"h\",\"floors\":[{\"id\":\"f\",\"level\":10000000000000000000000000,\"elevation\":0}]}}"),
            Call(3.2, "4", "UpdateData", "{\"house\":{\"id\":\"h\",\"floors\":[" + Floor + "],\"rooms\":[{\"id\":\"r\",\"floor\":\"f\",\"corners\":[" + ring + "]}]}}"),
            Call(3.3, "5", "UpdateData", "{\"house\":{\"id\":\"last\",\"name\":\"最后\",\"floors\":[" + Floor + "]}}"),
        ]);
        try
        {
            // The run has to outlast the call at 3.3 s, or the last house is never built.
            var output = BuiltPlayer.Launcher.Run(["--headless", "--no-relay", "--frames", "300", "--log-format", "json", "--host", script]);

            Assert.Equal(0, output.ExitCode);
            // A stderr line that is not a JSON object throws here and fails the test.
            var log = output.StderrLines.Select(JObject.Parse).Select(o => ((string)o["level"]!, (string)o["message"]!)).ToList();
            // Compares order and count too, so a repeated or extra warning with this prefix fails.
            Assert.Equal(
                [
                    "[BridgeAction] UpdateData: house.rooms[0].corners[1][0] is 3E+38; expected a number from -100000 to 100000",
                    "[BridgeAction] UpdateData: house.floors[0].level is 10000000000000000000000000; expected a whole number from -2147483648 to 2147483647",
                    "[BridgeAction] UpdateData: house.rooms[0].corners has 10001 corners; expected 3 to 10000",
                ],
                log.Where(e => e.Item1 == "warning" && e.Item2.StartsWith("[BridgeAction]", StringComparison.Ordinal)).Select(e => e.Item2));

            // Once as the call arrives and once as the loaded logic takes it over.
            Assert.Equal(
                ["[initMain] SetShowDebug 处理时发生错误: System.InvalidOperationException: \"settings\" has neither \"showDebug\" nor \"ShowDebug\""],
                log.Where(e => e.Item1 == "error").Select(e => e.Item2).Distinct());
            Assert.Contains(log, e => e.Item2.StartsWith("[SceneLoaderManager] built 最后:", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(script)!, true);
        }
    }

    /// <summary>
    /// The parameter is JSON text inside a JSON string, so its quotes come out escaped: 3.0 and "2"
    /// give 3.0 {"callId":"2",...,"parameter":"{\"house\":...}"}. Times keep one decimal, so 3.14
    /// would become 3.1.
    /// </summary>
    private static string Call(double seconds, string callId, string method, string parameter) =>
        seconds.ToString("0.0", CultureInfo.InvariantCulture) + " " + JsonConvert.SerializeObject(new { callId, methodName = method, parameter });
}
