using Domora.Engine.Assets;
using Domora.Engine.Logging;

namespace Zanto.Designer;

/// <summary>Reads the stored editor configuration through the asset system, blocking the caller.</summary>
internal static class StoredConfigLoader
{
    /// <summary>The configuration stored under <paramref name="key"/>, or null when it cannot be had.</summary>
    public static EditorConfig? Load(string key)
    {
        AssetHandle<EditorConfig>? handle = null;
        try
        {
            handle = Addressables.LoadAssetAsync<EditorConfig>(key);
            var config = handle.WaitForCompletion();
            if (handle.Status == AsyncOperationStatus.Succeeded && config is not null)
            {
                // The configuration lives as long as the process, so its handle is never released.
                return config;
            }

            Log.Warning("[EditorConfig] 未能加载 " + key + "，使用默认配置：" + (handle.OperationException?.Message ?? "无结果"));
        }
        catch (Exception ex)
        {
            Log.Warning("[EditorConfig] 未能加载 " + key + "，使用默认配置：" + ex.Message);
        }

        if (handle is { IsValid: true })
        {
            handle.Release();
        }

        return null;
    }
}
