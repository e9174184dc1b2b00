/*
 * Builds a JSON tree from a house's floors, rooms, walls and devices. Write assembles it in one
 * expression, passing walls to WriteWall and device states to WriteState. Numbers and state text
 * that have no value are left out instead of being written as null, through Optional or a test in
 * place. The methods share no state and leave the model unchanged, so they can be called in any
 * order.
 */
using System.Globalization;
using System.Numerics;
using Domora.Engine.Maths;
using Newtonsoft.Json.Linq;

namespace Zanto.Layout;

/// <summary>Writes a house in the format <see cref="HouseReader"/> reads, so that what is saved reads back the same.</summary>
public static class HouseWriter
{
    public static JObject Write(HouseData house) => new()
    {
        ["id"] = house.Id,
        ["name"] = house.Name,
        ["floors"] = new JArray(house.Floors.Select(f => Optional(new JObject
        {
            ["id"] = f.Id,
            ["name"] = f.Name,
            ["level"] = f.Level,
            ["elevation"] = f.Elevation,
        }, "height", f.Height))),
        ["rooms"] = new JArray(house.Rooms.Select(r => new JObject
        {
            ["id"] = r.Id,
            ["name"] = r.Name,
            ["floor"] = r.FloorId,
            ["corners"] = new JArray(r.Corners.Select(Pair)),
        })),
        ["walls"] = new JArray(house.Walls.Select(WriteWall)),
        ["devices"] = new JArray(house.Devices.Select(d => new JObject
        {
            ["id"] = d.Id,
            ["type"] = HouseReader.TypeName(d.Type),
            ["name"] = d.Name,
            ["room"] = d.RoomId,
            ["position"] = new JArray(d.Position.X, d.Position.Y, d.Position.Z),
            ["state"] = WriteState(d.State),
        })),
    };

    private static JObject WriteWall(WallData w)
    {
        var o = new JObject { ["id"] = w.Id, ["floor"] = w.FloorId, ["start"] = Pair(w.Start), ["end"] = Pair(w.End) };
        Optional(o, "thickness", w.Thickness);
        Optional(o, "height", w.Height);
        o["openings"] = new JArray(w.Openings.Select(op =>
        {
            // A kind other than Door is written as "window", so a further OpeningKind would need
            // its own case here.
            var j = new JObject { ["type"] = op.Kind == OpeningKind.Door ? "door" : "window", ["offset"] = op.Offset, ["width"] = op.Width };
            Optional(j, "height", op.Height);
            return Optional(j, "sill", op.Sill);
        }));
        return o;
    }

    private static JObject WriteState(DeviceState s)
    {
        var o = new JObject
        {
            ["on"] = s.On,
            ["alarm"] = s.Alarm,
            ["color"] = Hex(s.Color),
            ["brightness"] = s.Brightness,
            ["open"] = s.Open,
        };
        if (s.Value is not null)
        {
            o["value"] = s.Value;
        }

        return o;
    }

    /// <summary>
    /// Changes the object it is given and returns that same object, which lets a caller use the
    /// call as the value of a lambda.
    /// </summary>
    private static JObject Optional(JObject o, string key, float? value)
    {
        if (value is { } v)
        {
            o[key] = v;
        }

        return o;
    }

    private static JArray Pair(Vector2 p) => new(p.X, p.Y);

    private static string Hex(Color c)
    {
        // Clamping keeps a channel within two hex digits: 1.2 becomes 1 and gives FF. 0.5 gives
        // 127.5, which rounds to the even 128 and is written 80.
        static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"#{Byte(c.R):X2}{Byte(c.G):X2}{Byte(c.B):X2}{Byte(c.A):X2}");
    }
}
