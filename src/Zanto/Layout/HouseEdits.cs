using Newtonsoft.Json.Linq;

namespace Zanto.Layout;

/// <summary>Floor-sized changes to a house, made on a copy that is checked before it replaces the original.</summary>
public static class HouseEdits
{
    /// <summary>
    /// The house with the floor of <paramref name="data"/> ("floor", and its "rooms", "walls",
    /// "devices") added, or with an existing floor of that id and everything on it replaced.
    /// </summary>
    public static HouseData PutFloor(HouseData house, JObject data, bool replace)
    {
        var floor = HouseReader.ReadFloor(data["floor"], "floor");
        var exists = house.FindFloor(floor.Id) is not null;
        if (exists != replace)
        {
            throw new HouseFormatException("floor.id", replace ? $"is \"{floor.Id}\"; no floor has that id" : $"is \"{floor.Id}\"; a floor has that id already");
        }

        var copy = WithoutFloor(house, floor.Id);
        copy.Floors.Add(floor);
        HouseReader.AddParts(copy, data, "");
        HouseReader.Check(copy, "");
        return copy;
    }

    /// <summary>The house without the floor <paramref name="floorId"/> and everything on it.</summary>
    public static HouseData DeleteFloor(HouseData house, string floorId)
    {
        if (house.FindFloor(floorId) is null)
        {
            throw new HouseFormatException("floorId", $"is \"{floorId}\"; no floor has that id");
        }

        return WithoutFloor(house, floorId);
    }

    private static HouseData WithoutFloor(HouseData house, string floorId)
    {
        var rooms = house.Rooms.Where(r => r.FloorId != floorId).ToList();
        var roomIds = rooms.Select(r => r.Id).ToHashSet(StringComparer.Ordinal);
        return new HouseData
        {
            Id = house.Id,
            Name = house.Name,
            Floors = house.Floors.Where(f => f.Id != floorId).ToList(),
            Rooms = rooms,
            Walls = house.Walls.Where(w => w.FloorId != floorId).ToList(),
            Devices = house.Devices.Where(d => roomIds.Contains(d.RoomId)).ToList(),
        };
    }
}
