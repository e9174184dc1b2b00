/*
 * Turns parsed JSON into a HouseData in two stages. The read methods walk the tokens from the
 * house down to openings and device states, checking each value by itself, and Check then looks
 * across the finished lists for counts, ids and references. Callers that assemble a house in
 * steps, as HouseEdits.PutFloor does, must follow the same order: floors first, then AddParts,
 * then Check. No state is kept between calls, and errors leave as exceptions that carry the path
 * built up on the way down.
 */
using Newtonsoft.Json.Linq;
using static Zanto.Layout.JsonFields;

namespace Zanto.Layout;

/// <summary>
/// Reads the house format into <see cref="HouseData"/>, checking every member and every reference
/// between floors, rooms and devices; the first member that does not fit raises a <see cref="HouseFormatException"/>.
/// </summary>
public static class HouseReader
{
    /// <summary>
    /// Used in both directions: ReadDevice looks a name up, matching case exactly, and TypeName
    /// scans for the first entry with the value. A new DeviceType therefore needs an entry here, or
    /// TypeName throws for it.
    /// </summary>
    private static readonly Dictionary<string, DeviceType> TypeNames = new(StringComparer.Ordinal)
    {
        ["light"] = DeviceType.Light,
        ["curtain"] = DeviceType.Curtain,
        ["sensor"] = DeviceType.Sensor,
        ["airConditioner"] = DeviceType.AirConditioner,
        ["camera"] = DeviceType.Camera,
        ["lock"] = DeviceType.Lock,
        ["socket"] = DeviceType.Socket,
    };

    /// <summary>The format's name of a device type.</summary>
    public static string TypeName(DeviceType type) => TypeNames.First(p => p.Value == type).Key;

    /// <summary>Reads a whole house; <paramref name="path"/> prefixes the field names of errors.</summary>
    public static HouseData Read(JToken? token, string path = "house")
    {
        var o = Object(token, path);
        var house = new HouseData { Id = Text(o, "id", path), Name = OptionalText(o, "name", path) ?? "" };
        var floors = Array(o, "floors", path);
        for (var i = 0; i < floors.Count; i++)
        {
            house.Floors.Add(ReadFloor(floors[i], $"{Join(path, "floors")}[{i}]"));
        }

        AddParts(house, o, path);
        // Runs last because references can only be judged once all the lists are filled.
        Check(house, path);
        return house;
    }

    /// <summary>Reads the rooms, walls and devices of <paramref name="o"/> into <paramref name="house"/>, which already holds their floors.</summary>
    public static void AddParts(HouseData house, JObject o, string path)
    {
        // The three lists can be read in any order, since floor and room ids are stored as plain
        // text here and only resolved by Check.
        var rooms = OptionalArray(o, "rooms", path);
        for (var i = 0; i < rooms.Count; i++)
        {
            house.Rooms.Add(ReadRoom(rooms[i], $"{Join(path, "rooms")}[{i}]"));
        }

        var walls = OptionalArray(o, "walls", path);
        for (var i = 0; i < walls.Count; i++)
        {
            house.Walls.Add(ReadWall(walls[i], $"{Join(path, "walls")}[{i}]"));
        }

        var devices = OptionalArray(o, "devices", path);
        for (var i = 0; i < devices.Count; i++)
        {
            house.Devices.Add(ReadDevice(devices[i], $"{Join(path, "devices")}[{i}]"));
        }
    }

    /// <summary>
    /// Sees one floor alone, so a repeated id passes here and is caught by Check.
    /// </summary>
    public static FloorData ReadFloor(JToken? token, string path)
    {
        var o = Object(token, path);
        return new FloorData
        {
            Id = Text(o, "id", path),
            Name = OptionalText(o, "name", path) ?? "",
            Level = Integer(o, "level", path),
            Elevation = Number(o, "elevation", path),
            Height = OptionalPositive(o, "height", path),
        };
    }

    /// <summary>
    /// Applies the members present in <paramref name="token"/> to a copy of <paramref name="current"/>
    /// and returns the copy; the original stays as it was when a member does not fit.
    /// </summary>
    public static DeviceState ReadState(JToken? token, DeviceState current, string path)
    {
        var o = Object(token, path);
        // Changes go to the clone, so an exception at a later member leaves the caller's state
        // untouched.
        var state = current.Clone();
        // Null stands for a missing member and keeps the current value; false is not null, so
        // "on": false does switch the device off.
        state.On = OptionalBool(o, "on", path) ?? state.On;
        state.Alarm = OptionalBool(o, "alarm", path) ?? state.Alarm;
        if (o["color"] is not null)
        {
            state.Color = Colour(o, "color", path);
        }

        if (o["brightness"] is not null)
        {
            var brightness = Integer(o, "brightness", path);
            // Both ends are allowed: 0 and 100 pass, while -1 and 101 throw.
            state.Brightness = brightness is >= 0 and <= 100 ? brightness : throw new HouseFormatException(Join(path, "brightness"), $"is {brightness}; expected 0 to 100");
        }

        // The pattern matches any number, 0 included, so a closed curtain is applied and not taken
        // for a missing member. NaN would fail both comparisons below and be refused.
        if (OptionalNumber(o, "open", path) is { } open)
        {
            state.Open = open is >= 0f and <= 1f ? open : throw new HouseFormatException(Join(path, "open"), $"is {open}; expected 0 to 1");
        }

        state.Value = OptionalText(o, "value", path) ?? state.Value;
        return state;
    }

    /// <summary>Rooms, walls and devices within <see cref="HouseLimits"/>, unique ids, and every room, wall and device on a floor or in a room the house has.</summary>
    public static void Check(HouseData house, string path)
    {
        // Counts come first because they bound the work below: each FindRoom walks the room list,
        // so 20,000 devices over 2,000 rooms cost at most 40 million comparisons.
        AtMost(house.Rooms.Count, HouseLimits.Rooms, Join(path, "rooms"), "rooms");
        AtMost(house.Walls.Count, HouseLimits.Walls, Join(path, "walls"), "walls");
        AtMost(house.Devices.Count, HouseLimits.Devices, Join(path, "devices"), "devices");
        // The Find methods return the first match, so a second floor, room or device with the same
        // id could not be reached. Wall ids are left out, as ReadWall gives "" to a wall without
        // one and several walls may share that.
        Unique(house.Floors.Select(f => f.Id), Join(path, "floors"));
        Unique(house.Rooms.Select(r => r.Id), Join(path, "rooms"));
        Unique(house.Devices.Select(d => d.Id), Join(path, "devices"));
        for (var i = 0; i < house.Rooms.Count; i++)
        {
            if (house.FindFloor(house.Rooms[i].FloorId) is null)
            {
                throw new HouseFormatException($"{Join(path, "rooms")}[{i}].floor", $"is \"{house.Rooms[i].FloorId}\"; no floor has that id");
            }
        }

        for (var i = 0; i < house.Walls.Count; i++)
        {
            if (house.FindFloor(house.Walls[i].FloorId) is null)
            {
                throw new HouseFormatException($"{Join(path, "walls")}[{i}].floor", $"is \"{house.Walls[i].FloorId}\"; no floor has that id");
            }
        }

        // Together with the room loop above, this lets HouseData.FloorOf go from device to room to
        // floor without meeting null.
        for (var i = 0; i < house.Devices.Count; i++)
        {
            if (house.FindRoom(house.Devices[i].RoomId) is null)
            {
                throw new HouseFormatException($"{Join(path, "devices")}[{i}].room", $"is \"{house.Devices[i].RoomId}\"; no room has that id");
            }
        }
    }

    private static RoomData ReadRoom(JToken? token, string path)
    {
        var o = Object(token, path);
        var corners = Array(o, "corners", path);
        // Tested before any corner is converted, so an overlong list is refused early. Fewer than
        // 3 corners enclose no area; exactly 10,000 still pass.
        if (corners.Count is < 3 or > HouseLimits.CornersPerRoom)
        {
            throw new HouseFormatException(Join(path, "corners"), $"has {corners.Count} corners; expected 3 to {HouseLimits.CornersPerRoom}");
        }

        return new RoomData
        {
            Id = Text(o, "id", path),
            Name = OptionalText(o, "name", path) ?? "",
            FloorId = Text(o, "floor", path),
            Corners = corners.Select((c, i) => Point2(c, $"{Join(path, "corners")}[{i}]")).ToArray(),
        };
    }

    private static WallData ReadWall(JToken? token, string path)
    {
        var o = Object(token, path);
        var wall = new WallData
        {
            Id = OptionalText(o, "id", path) ?? "",
            FloorId = Text(o, "floor", path),
            Start = Point2(o["start"], Join(path, "start")),
            End = Point2(o["end"], Join(path, "end")),
            Thickness = OptionalPositive(o, "thickness", path),
            Height = OptionalPositive(o, "height", path),
        };
        // Such a wall would have no direction, and no opening could fit in it. This also comes
        // before the openings, which are measured against the length.
        if (wall.Length <= 0f)
        {
            throw new HouseFormatException(Join(path, "end"), "is the same point as start; a wall needs a length");
        }

        // Openings are checked against the wall but not against each other; WallPieces.Cut lets
        // overlapping holes share their space.
        var openings = OptionalArray(o, "openings", path);
        for (var i = 0; i < openings.Count; i++)
        {
            wall.Openings.Add(ReadOpening(openings[i], $"{Join(path, "openings")}[{i}]", wall.Length));
        }

        return wall;
    }

    private static OpeningData ReadOpening(JToken? token, string path, float wallLength)
    {
        var o = Object(token, path);
        var kind = Text(o, "type", path) switch
        {
            "door" => OpeningKind.Door,
            "window" => OpeningKind.Window,
            var other => throw new HouseFormatException(Join(path, "type"), $"is \"{other}\"; expected \"door\" or \"window\""),
        };
        // Height and sill may stay null, since their defaults depend on the kind and on the wall's
        // height. Width has no default, so null becomes an error.
        var opening = new OpeningData
        {
            Kind = kind,
            Offset = Number(o, "offset", path),
            Width = OptionalPositive(o, "width", path) ?? throw new HouseFormatException(Join(path, "width"), "is missing; expected a positive number"),
            Height = OptionalPositive(o, "height", path),
            Sill = OptionalNumber(o, "sill", path),
        };
        // Offset is the opening's centre, so half the width must fit on each side. In a wall 4 m
        // long, a door 1 m wide may sit from 0.5 to 3.5; at 0.4 its edge would be at -0.1 and it
        // is refused.
        if (opening.Offset - (opening.Width / 2f) < 0f || opening.Offset + (opening.Width / 2f) > wallLength)
        {
            throw new HouseFormatException(Join(path, "offset"), $"puts the opening outside the wall of length {wallLength}");
        }

        return opening;
    }

    private static DeviceData ReadDevice(JToken? token, string path)
    {
        var o = Object(token, path);
        var typeName = Text(o, "type", path);
        if (!TypeNames.TryGetValue(typeName, out var type))
        {
            throw new HouseFormatException(Join(path, "type"), $"is \"{typeName}\"; expected one of {string.Join(", ", TypeNames.Keys)}");
        }

        var device = new DeviceData
        {
            Id = Text(o, "id", path),
            Type = type,
            Name = OptionalText(o, "name", path) ?? "",
            RoomId = Text(o, "room", path),
            Position = Point3(o["position"], Join(path, "position")),
        };
        // A missing state and a JSON null both leave the defaults of a new DeviceState: off,
        // brightness 100, open 1. ReadState returns a copy, so its result has to be assigned back.
        if (o["state"] is { Type: not JTokenType.Null } state)
        {
            device.State = ReadState(state, device.State, Join(path, "state"));
        }

        return device;
    }

    /// <summary>
    /// The limit itself is allowed: 2,000 rooms pass and 2,001 throw.
    /// </summary>
    private static void AtMost(int count, int limit, string path, string what)
    {
        if (count > limit)
        {
            throw new HouseFormatException(path, $"hold {count} {what}; expected at most {limit}");
        }
    }

    private static void Unique(IEnumerable<string> ids, string path)
    {
        // Ordinal comparison agrees with the == of the Find methods, so "Hall" and "hall" count as
        // two ids.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in ids)
        {
            // Add returns false when the id is already in the set, which finds a repeat in one
            // pass without comparing pairs.
            if (!seen.Add(id))
            {
                throw new HouseFormatException(path, $"hold the id \"{id}\" twice");
            }
        }
    }
}
