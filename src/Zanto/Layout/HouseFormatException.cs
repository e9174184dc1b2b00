namespace Zanto.Layout;

/// <summary>A house text member that does not fit the format: <see cref="Field"/> is its path, for example "rooms[2].corners".</summary>
public sealed class HouseFormatException(string field, string problem) : Exception(field + " " + problem)
{
    public string Field { get; } = field;

    public string Problem { get; } = problem;
}
