using System.Text.Json;
using Json.Schema;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zanto.Layout;

namespace Zanto.Tests;

public sealed class HouseFormatTests
{
    // The library keeps every schema it loads under its id, so the file is loaded once.
    private static readonly Lazy<JsonSchema> LoadedSchema = new(() => JsonSchema.FromFile(Path.Combine(AppContext.BaseDirectory, "docs", "house.schema.json")));

    private static JsonSchema Schema() => LoadedSchema.Value;

    private static bool Fits(JObject house)
    {
        // The house is a Newtonsoft object and the schema evaluates System.Text.Json elements, so
        // it goes across as text. IsValid is read before the using disposes the document that owns
        // the element.
        using var document = JsonDocument.Parse(house.ToString());
        return Schema().Evaluate(document.RootElement).IsValid;
    }

    [Fact]
    public void TheSampleHouseFitsTheSchemaAndReadsBackAsWritten()
    {
        var sample = HouseWorld.SampleHouse();
        Assert.True(Fits(sample));

        var house = HouseReader.Read(sample);
        var written = HouseWriter.Write(house);
        Assert.True(Fits(written));
        // The second write is compared with the first, not with the sample, so the sample may be
        // laid out differently from what the writer emits. The comparison is on text, so member
        // order counts too.
        Assert.Equal(written.ToString(Formatting.None), HouseWriter.Write(HouseReader.Read(written)).ToString(Formatting.None));
    }

    /// <summary>Changes to the sample that both the schema and the reader refuse, and the field the reader names.</summary>
    [Theory]
    [InlineData("floors[0].level", "\"one\"", "house.floors[0].level")]
    [InlineData("rooms[1].corners", "[[0,0],[1,1]]", "house.rooms[1].corners")]
    [InlineData("walls[0].thickness", "-0.2", "house.walls[0].thickness")]
    [InlineData("walls[0].openings[0].type", "\"arch\"", "house.walls[0].openings[0].type")]
    [InlineData("devices[2].type", "\"fan\"", "house.devices[2].type")]
    [InlineData("devices[0].position", "[1,2]", "house.devices[0].position")]
    [InlineData("devices[0].state.color", "\"warm\"", "house.devices[0].state.color")]
    [InlineData("devices[0].state.brightness", "101", "house.devices[0].state.brightness")]
    [InlineData("floors[0].level", "10000000000000000000000000", "house.floors[0].level")]
    [InlineData("floors[1].elevation", "10000000000000000000000000", "house.floors[1].elevation")]
    [InlineData("rooms[0].corners[2][1]", "3e38", "house.rooms[0].corners[2][1]")]
    [InlineData("walls[0].openings[0].width", "3.4e38", "house.walls[0].openings[0].width")]
    [InlineData("devices[1].position[0]", "-100000.5", "house.devices[1].position[0]")]
    public void AMemberThatDoesNotFitIsNamed(string path, string value, string field)
    {
        var house = HouseWorld.SampleHouse();
        // The path has to exist in the sample, as a replacement needs a token to replace. The
        // value is parsed as JSON, so "101" becomes a number and "\"one\"" a string.
        house.SelectToken(path)!.Replace(JToken.Parse(value));

        Assert.False(Fits(house));
        Assert.Equal(field, Assert.Throws<HouseFormatException>(() => HouseReader.Read(house)).Field);
    }
}
