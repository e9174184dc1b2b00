/*
 * Builds the JSON text of a synthetic house from three counts. One pass over floors, rooms and
 * devices fills four builders, one per top-level array, and the last line joins them into a single
 * object. Ids are made from the loop indices, so equal counts give equal text.
 */
using System.Globalization;
using System.Text;

namespace Domora.Benchmarks;

/// <summary>A house text in the house format with a grid of square rooms per floor, walls around each room with a door, and devices of every type.</summary>
public static class GeneratedHouse
{
    private static readonly string[] Types = ["light", "curtain", "sensor", "airConditioner", "camera", "lock", "socket"];

    public static string Json(int floors, int roomsPerFloor, int devicesPerRoom)
    {
        // A culture with a decimal comma would split one coordinate into two array elements.
        var inv = CultureInfo.InvariantCulture;
        var columns = (int)Math.Ceiling(Math.Sqrt(roomsPerFloor));
        var f = new StringBuilder();
        var r = new StringBuilder();
        var w = new StringBuilder();
        var d = new StringBuilder();
        for (var floor = 0; floor < floors; floor++)
        {
            f.Append(inv, $"{(floor > 0 ? "," : "")}{{\"id\":\"f{floor}\",\"name\":\"{floor + 1}F\",\"level\":{floor},\"elevation\":{floor * 3.3f}}}");
            for (var room = 0; room < roomsPerFloor; room++)
            {
                // Rooms fill the grid row by row: with 20 rooms there are 5 columns, so room 7
                // starts at (8, 4).
                var (x, z) = (room % columns * 4f, room / columns * 4f);
                var id = $"r{floor}-{room}";
                r.Append(inv, $"{(r.Length > 0 ? "," : "")}{{\"id\":\"{id}\",\"name\":\"房间{room}\",\"floor\":\"f{floor}\",\"corners\":[[{x},{z}],[{x + 4},{z}],[{x + 4},{z + 4}],[{x},{z + 4}]]}}");
                w.Append(inv, $"{(w.Length > 0 ? "," : "")}{{\"floor\":\"f{floor}\",\"start\":[{x},{z}],\"end\":[{x + 4},{z}],\"openings\":[{{\"type\":\"door\",\"offset\":2,\"width\":0.9}}]}}");
                // Each room writes only its low-z and low-x walls; the next rooms in the grid
                // supply the others, and the grid's far edges stay open.
                w.Append(inv, $",{{\"floor\":\"f{floor}\",\"start\":[{x},{z}],\"end\":[{x},{z + 4}],\"openings\":[{{\"type\":\"window\",\"offset\":2,\"width\":1.2}}]}}");
                for (var k = 0; k < devicesPerRoom; k++)
                {
                    // Six devices to a row, 0.6 apart: k = 8 gets offsets 1.7 and 1.1. Up to 36
                    // devices stay inside the 4 by 4 room.
                    var (dx, dz) = (x + 0.5f + (k % 6 * 0.6f), z + 0.5f + (k / 6 * 0.6f));
                    d.Append(inv, $"{(d.Length > 0 ? "," : "")}{{\"id\":\"{id}-d{k}\",\"type\":\"{Types[k % Types.Length]}\",\"room\":\"{id}\",\"position\":[{dx},1.2,{dz}],\"state\":{{\"on\":{(k % 2 == 0 ? "true" : "false")}}}}}");
                }
            }
        }

        return $"{{\"id\":\"generated\",\"name\":\"generated\",\"floors\":[{f}],\"rooms\":[{r}],\"walls\":[{w}],\"devices\":[{d}]}}";
    }
}
