namespace Domora.Engine.Assets;

/// <summary>
/// The process-wide asset system. Without an installed one it uses the player's content folder
/// (<see cref="ContentSettings.ForPlayer"/>); tests and hosts install their own.
/// </summary>
public static class Addressables
{
    private static IAssetSystem? _system;

    /// <summary>The asset system in use; created from the player's settings on first use.</summary>
    public static IAssetSystem System => _system ??= new FolderAssetSystem(ContentSettings.ForPlayer());

    /// <summary>Uses <paramref name="system"/> from now on; null returns to the player's content folder.</summary>
    public static void Install(IAssetSystem? system) => _system = system;

    /// <inheritdoc cref="IAssetSystem.InitializeAsync"/>
    public static Task InitializeAsync() => System.InitializeAsync();

    /// <inheritdoc cref="IAssetSystem.LoadAssetAsync{T}"/>
    public static AssetHandle<T> LoadAssetAsync<T>(string key)
        where T : class => System.LoadAssetAsync<T>(key);

    /// <inheritdoc cref="IAssetSystem.LoadAssetsAsync{T}"/>
    public static AssetHandle<IList<T?>> LoadAssetsAsync<T>(string label)
        where T : class => System.LoadAssetsAsync<T>(label);

    /// <summary>Releases <paramref name="handle"/> (same as <see cref="AssetHandle{TResult}.Release"/>).</summary>
    public static void Release<TResult>(AssetHandle<TResult> handle) => handle.Release();
}
