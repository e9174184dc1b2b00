using System.Text.RegularExpressions;
using CsCheck;
using Domora.Engine.Logging;
using Domora.Testing;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Zanto.Tests;

/// <summary>
/// The sample house with one to four of its members replaced by values that do not fit (numbers far
/// out of range, integers beyond 64 bits, wrong kinds) or by its own text cut and spliced, sent as
/// UpdateData to a logic whose camera rig fits the view to each house: a house is shown or refused
/// with one line naming a field it has, and nothing else is logged at all.
/// </summary>
public sealed partial class MutatedHouseFuzzTests
{
    private static readonly string[] Values =
    [
        "10000000000000000000000000", "-10000000000000000000000000", "18446744073709551616", "9223372036854775807",
        "2147483648", "3e38", "-3.4e38", "1.7976931348623157e308", "1e-45", "100000.5", "0", "-1", "0.5", "7",
        "\"\"", "\"x\"", "\"#FF0000\"", "null", "true", "[]", "{}", "[0,0]", "[0,0,0]", "[[0,0],[1,0]]", "[[0,0],[0,0],[0,0]]",
    ];

    private static readonly string Sample = HouseWorld.SampleHouse().ToString(Formatting.None);

    private static Gen<Func<JObject, JObject>> Replacement =>
        from at in Gen.Double.Unit
        from value in Gen.Int[0, Values.Length - 1].Select(i => Values[i])
        select (Func<JObject, JObject>)(house =>
        {
            var members = house.Descendants().Where(t => t is not JProperty).ToList();
            members[(int)(at * members.Count)].Replace(JToken.Parse(value));
            return house;
        });

    private static Gen<JObject> ReplacedMembers =>
        Replacement.Array[1, 4].Select(edits => edits.Aggregate(JObject.Parse(Sample), (house, edit) => edit(house)));

    // Text edits mostly break the JSON, which the bridge refuses before the logic; those that parse get through.
    private static Gen<JObject> SplicedTexts =>
        TextMutation.Of([Sample]).Select(text =>
        {
            try
            {
                return JToken.Parse(text) as JObject ?? new JObject();
            }
            catch (JsonException)
            {
                return new JObject();
            }
        });

    [Fact]
    public void EveryMutatedHouseIsShownOrRefusedWithOneLineNamingOneOfItsFields()
    {
        using var w = new HouseWorld(HouseWorld.SampleHouse(), withRig: true);
        var samples = 0;
        Gen.Frequency((3, ReplacedMembers), (1, SplicedTexts)).Sample(house =>
        {
            w.Host.Log!.Clear();
            var id = (house["id"] as JValue)?.Value as string;
            w.Logic.UpdateData(new JObject { ["house"] = house });
            w.Host.Step();
            samples++;

            var entries = w.Host.Log.Entries.Where(e => e.Level != LogLevel.Info).ToList();
            if (entries.Count == 0)
            {
                Assert.Equal(id, w.Scene.House.Id);
                return;
            }

            var entry = Assert.Single(entries);
            Assert.Equal(LogLevel.Warning, entry.Level);
            var refusal = Refusal().Match(entry.Message);
            Assert.True(refusal.Success, entry.Message);
            Assert.True(Names(house, refusal.Groups["field"].Value), $"{entry.Message} names no field of {house.ToString(Formatting.None)}");
        }, iter: TextMutation.TextCount, threads: 1);

        Assert.Equal(TextMutation.TextCount, samples);
    }

    // A field is named when it is there, or when it is missing from a member that is there.
    private static bool Names(JObject house, string field)
    {
        if (field == "house")
        {
            return true;
        }

        var path = "$" + field["house".Length..];
        var parent = path[..Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['))];
        return house.SelectToken(path) is not null || house.SelectToken(parent) is not null;
    }

    [GeneratedRegex(@"^\[BridgeAction\] UpdateData: (?<field>house(\.[A-Za-z]+|\[\d+\])*) (is|has|hold|puts) ")]
    private static partial Regex Refusal();
}
