namespace Zanto.Layout;

/// <summary>
/// The largest house the format admits. A host call builds its house in one frame, so these keep that
/// frame short; the house reader refuses a house beyond them, naming the field.
/// </summary>
public static class HouseLimits
{
    /// <summary>Corners of one room.</summary>
    public const int CornersPerRoom = 10_000;

    /// <summary>Rooms of a house, over all its floors.</summary>
    public const int Rooms = 2_000;

    /// <summary>Walls of a house, over all its floors.</summary>
    public const int Walls = 10_000;

    /// <summary>Devices of a house.</summary>
    public const int Devices = 20_000;

    /// <summary>
    /// Largest size of any number: coordinates, elevations and sizes in metres lie within ± this. Far
    /// beyond any house, and small enough that sums and spans of such numbers stay finite floats.
    /// </summary>
    public const float Metres = 100_000f;
}
