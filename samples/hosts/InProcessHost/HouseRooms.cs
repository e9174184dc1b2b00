using Newtonsoft.Json.Linq;

namespace InProcessHost;

/// <summary>The rooms of the house this host shows, with the lights in each, read from the house it sends.</summary>
internal sealed record HouseRoom(string Id, string Name, IReadOnlyList<string> Lights)
{
    public static IReadOnlyList<HouseRoom> From(JObject house)
    {
        var devices = (JArray)house["devices"]!;
        return ((JArray)house["rooms"]!).Select(room =>
        {
            var id = (string)room["id"]!;
            var lights = devices.Where(d => (string?)d["room"] == id && (string?)d["type"] == "light").Select(d => (string)d["id"]!).ToList();
            return new HouseRoom(id, (string?)room["name"] ?? id, lights);
        }).ToList();
    }
}
