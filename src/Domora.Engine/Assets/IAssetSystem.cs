namespace Domora.Engine.Assets;

/// <summary>
/// An addressable asset system: assets are loaded by key or by label from a catalog. Every operation
/// completes on the main thread in a later frame; loads before <see cref="InitializeAsync"/> finished fail.
/// </summary>
public interface IAssetSystem
{
    /// <summary>True once <see cref="InitializeAsync"/> succeeded.</summary>
    bool IsInitialized { get; }

    /// <summary>
    /// The first content check this content failed (a listed file that differs from the catalog or is
    /// missing), found when initialising or at a load; null while every check passed. Nothing that came
    /// with such content should run.
    /// </summary>
    ContentCheckException? Refusal => null;

    /// <summary>Reads and checks the catalog; the task faults when the content cannot be used.</summary>
    Task InitializeAsync();

    /// <summary>Loads the asset stored under <paramref name="key"/> as <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">The system is not initialised.</exception>
    AssetHandle<T> LoadAssetAsync<T>(string key)
        where T : class;

    /// <summary>Loads every asset labelled <paramref name="label"/>, in catalog order, as one group.</summary>
    /// <exception cref="InvalidOperationException">The system is not initialised.</exception>
    AssetHandle<IList<T?>> LoadAssetsAsync<T>(string label)
        where T : class;
}
