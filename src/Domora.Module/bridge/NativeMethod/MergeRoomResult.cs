namespace NativeMethod;

/// <summary>The outcome of merging one room; shared with the host and the house logic.</summary>
[Serializable]
public class MergeRoomResult
{
    /// <summary>The merged room's identifier.</summary>
    public string? id;

    /// <summary>Whether the merge succeeded.</summary>
    public bool result;
}
