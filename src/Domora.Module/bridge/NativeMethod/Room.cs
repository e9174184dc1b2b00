namespace NativeMethod;

/// <summary>A room as the host knows it; the element type of the "rooms" arguments.</summary>
[Serializable]
public class Room
{
    /// <summary>The host's room identifier.</summary>
    public string? id;

    /// <summary>Display name; left out of the JSON when null.</summary>
    public string? name;

    /// <summary>Whether the room is matched with one of the host's rooms.</summary>
    public bool matched;
}
