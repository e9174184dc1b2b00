using System.Numerics;
using Domora.Engine.Maths;
using Newtonsoft.Json.Linq;
using static Zanto.Layout.JsonFields;

namespace Zanto.Layout;

/// <summary>A translucent area laid over a floor: corners (x, z) and a colour whose alpha is its opacity.</summary>
public sealed class RegionData
{
    public string Id = "";
    public string FloorId = "";
    public Vector2[] Corners = System.Array.Empty<Vector2>();
    public Color Color;

    /// <summary>Reads the "regions" array of an UpdateRegion parameter; every floor must be one of <paramref name="house"/>.</summary>
    public static List<RegionData> ReadAll(JObject data, HouseData house)
    {
        var regions = Array(data, "regions", "");
        var result = new List<RegionData>(regions.Count);
        for (var i = 0; i < regions.Count; i++)
        {
            var path = $"regions[{i}]";
            var o = Object(regions[i], path);
            var corners = Array(o, "corners", path);
            if (corners.Count is < 3 or > DrawRectanglePass.MAX_POLYGON_VERTICES)
            {
                throw new HouseFormatException(path + ".corners", $"has {corners.Count} corners; expected 3 to {DrawRectanglePass.MAX_POLYGON_VERTICES}");
            }

            var region = new RegionData
            {
                Id = OptionalText(o, "id", path) ?? i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                FloorId = Text(o, "floor", path),
                Corners = corners.Select((c, k) => Point2(c, $"{path}.corners[{k}]")).ToArray(),
                Color = Colour(o, "color", path),
            };
            if (house.FindFloor(region.FloorId) is null)
            {
                throw new HouseFormatException(path + ".floor", $"is \"{region.FloorId}\"; no floor has that id");
            }

            result.Add(region);
        }

        return result;
    }
}
