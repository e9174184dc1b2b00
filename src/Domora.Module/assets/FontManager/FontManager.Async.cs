using Domora.Engine.Assets;
using Domora.Engine.Core;
using Domora.Engine.Logging;
using Domora.Engine.Text;

public sealed partial class FontManager
{
    /// <summary>
    /// The font under <paramref name="key"/> without blocking: the map's entry as it is, else a load
    /// that resumes on the main thread. Completes with null when the load gives nothing.
    /// </summary>
    public Task<FontAsset?> GetFontAsync(string? key) =>
        GetAsync(key, _fontAssets, _fontHandles, "[FontManager] 加载 TMP_FontAsset 失败：");

    /// <summary>The sprite font under <paramref name="key"/> without blocking, as <see cref="GetFontAsync"/> does for fonts.</summary>
    public Task<SpriteFontAsset?> GetSpriteAsync(string? key) =>
        GetAsync(key, _spriteAssets, _spriteHandles, "[FontManager] 加载 TMP_SpriteAsset 失败：");

    /// <summary>A held asset of either kind, else a font load, else a sprite-font load.</summary>
    public async Task<EngineObject?> GetAnyAsync(string? key)
    {
        var held = GetAny(key);
        if (held is not null)
        {
            return held;
        }

        var font = await GetFontAsync(key);
        if (Alive(font))
        {
            return font;
        }

        return await GetSpriteAsync(key);
    }

    /// <summary>
    /// <see cref="GetFontAsync"/> or <see cref="GetSpriteAsync"/> by the requested kind; any other kind
    /// is logged and gives null.
    /// </summary>
    public async Task<T?> GetTMPAssetAsync<T>(string? key)
        where T : EngineObject
    {
        if (typeof(T) == typeof(FontAsset))
        {
            return await GetFontAsync(key) as T;
        }

        if (typeof(T) == typeof(SpriteFontAsset))
        {
            return await GetSpriteAsync(key) as T;
        }

        LogUnsupportedKind(typeof(T));
        return null;
    }

    private static async Task<T?> GetAsync<T>(string? key, Dictionary<string, T> assets, List<AssetHandle<T>> handles, string failureWarning)
        where T : EngineObject
    {
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }

        if (assets.TryGetValue(key, out var held))
        {
            return held;
        }

        var handle = Addressables.LoadAssetAsync<T>(key);
        var kept = false;
        try
        {
            var asset = await handle;
            if (handle.Status == AsyncOperationStatus.Succeeded && Alive(asset))
            {
                assets[key] = asset;
                handles.Add(handle);
                kept = true;
                return asset;
            }

            Log.Warning(failureWarning + key);
            return null;
        }
        finally
        {
            if (!kept)
            {
                ReleaseIfValid(handle);
            }
        }
    }
}
