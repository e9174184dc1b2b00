namespace Domora.Engine.Assets;

/// <summary>State of an asset operation; the names print as "None", "Succeeded" and "Failed".</summary>
public enum AsyncOperationStatus
{
    /// <summary>Not finished yet, or the handle is not valid.</summary>
    None,

    /// <summary>Finished with a result.</summary>
    Succeeded,

    /// <summary>Finished with <see cref="AssetHandle{TResult}.OperationException"/> set.</summary>
    Failed,
}
