namespace NativeMethod;

/// <summary>A floor as the host knows it; the element type of the "floors" argument.</summary>
[Serializable]
public class Floor
{
    /// <summary>The host's floor identifier.</summary>
    public string? id;

    /// <summary>Display name; left out of the JSON when null.</summary>
    public string? name;
}
