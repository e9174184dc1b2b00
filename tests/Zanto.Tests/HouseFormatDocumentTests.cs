using System.Text.RegularExpressions;
using Domora.Engine.Hosting;
using Newtonsoft.Json;

namespace Zanto.Tests;

/// <summary>docs/house-format.md against what a host can send.</summary>
public sealed partial class HouseFormatDocumentTests
{
    [Fact]
    public void EveryCallTheCallTableNamesIsOneAHostCanSend()
    {
        var document = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "docs", "house-format.md"));
        var table = document[document.IndexOf("## Calls and their parameters", StringComparison.Ordinal)..];
        var calls = TableRow().Matches(table).SelectMany(row => CallName().Matches(row.Groups["calls"].Value)).Select(m => m.Groups["name"].Value).ToList();
        Assert.True(calls.Count >= 20, string.Join(", ", calls));

        using var host = new HeadlessFrameRunner();
        try
        {
            foreach (var call in calls)
            {
                UnityBridge.Instance.CallUnityMethod(JsonConvert.SerializeObject(new { callId = "doc", methodName = call, parameter = "{}" }));
            }

            Assert.DoesNotContain(host.Log!.Messages, m => m.StartsWith("No Unity method registered with name: ", StringComparison.Ordinal));
        }
        finally
        {
            UnityBridge.ResetInstance();
            UnityMethodRegistry.ResetRegistration();
        }
    }

    [GeneratedRegex(@"^\| (?<calls>`[^|]+) \|", RegexOptions.Multiline)]
    private static partial Regex TableRow();

    [GeneratedRegex("`(?<name>[A-Za-z]+)`")]
    private static partial Regex CallName();
}
