using Domora.Engine.Assets;
using Domora.Engine.Core;
using Domora.Engine.Logging;
using Domora.Engine.Text;

/// <summary>
/// Serves the fonts and icon sprite fonts of text in the 3D scene. Assets are loaded by key from the
/// asset system and kept, with their handles, for the whole run; the text system's default font and
/// sprite font are set the first time an element's font is set through the manager. One per process,
/// on the scene object "FontManager".
/// </summary>
public sealed partial class FontManager : Behaviour
{
    private const string DefaultFontKey = "ZantoSans_Medium";
    private const string DefaultSpriteKey = "3D-ICON";

    private static FontManager? instance;

    private bool _quitting;
    private bool _isSettingedTMPDefault;

    /// <summary>Font keys loaded by <see cref="PreloadFontsBlocking"/>, in order.</summary>
    public List<string> preloadFontKeys = new() { "ZantoSans_Demibold", DefaultFontKey };

    /// <summary>Sprite-font keys loaded by <see cref="PreloadFontsBlocking"/>, in order.</summary>
    public List<string> preloadSpriteKeys = new() { DefaultSpriteKey };

    private readonly Dictionary<string, FontAsset> _fontAssets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteFontAsset> _spriteAssets = new(StringComparer.Ordinal);
    private readonly List<AssetHandle<FontAsset>> _fontHandles = new();
    private readonly List<AssetHandle<SpriteFontAsset>> _spriteHandles = new();

    /// <summary>True once <see cref="PreloadFontsBlocking"/> has run to its end.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The live manager; found in the loaded scenes or created on first use.</summary>
    public static FontManager Instance
    {
        get
        {
            if (Alive(instance))
            {
                return instance;
            }

            var existing = FindObjectOfType<FontManager>();
            if (existing is not null)
            {
                instance = existing;
                return existing;
            }

            var go = GameObject.Find(nameof(FontManager)) ?? new GameObject(nameof(FontManager));
            instance = go.GetComponent<FontManager>() ?? go.AddComponent<FontManager>();
            DontDestroyOnLoad(go);
            return instance;
        }
    }

    /// <summary>Loads <see cref="preloadFontKeys"/> and <see cref="preloadSpriteKeys"/>, blocking the calling thread.</summary>
    public void PreloadFontsBlocking()
    {
        Log.Info("[FontManager] 开始预加载字体和精灵字体（主线程）");
        PreloadFontAssetsBlocking(preloadFontKeys);
        PreloadSpriteAssetsBlocking(preloadSpriteKeys);
        IsInitialized = true;
    }

    /// <summary>
    /// Loads each font key not held yet, blocking. A key that fails is logged and skipped; a failure
    /// raised by the asset system ends the loop and reaches the caller.
    /// </summary>
    public void PreloadFontAssetsBlocking(IEnumerable<string?>? keys)
    {
        if (keys is null)
        {
            return;
        }

        foreach (var key in keys)
        {
            if (string.IsNullOrEmpty(key) || (_fontAssets.TryGetValue(key, out var held) && Alive(held)))
            {
                continue;
            }

            var handle = LoadBlocking<FontAsset>(key, out var font);
            if (font is not null)
            {
                _fontAssets[key] = font;
                _fontHandles.Add(handle);
                Log.Info("[FontManager] 预加载字体成功：" + key);
            }
            else
            {
                Log.Warning("[FontManager] 预加载字体失败：" + key);
                ReleaseIfValid(handle);
            }
        }
    }

    /// <summary>
    /// Loads each sprite-font key not in the map yet, blocking. A key that fails is logged and skipped;
    /// a failure raised by the asset system ends the loop and reaches the caller.
    /// </summary>
    public void PreloadSpriteAssetsBlocking(IEnumerable<string?>? keys)
    {
        if (keys is null)
        {
            return;
        }

        foreach (var key in keys)
        {
            if (string.IsNullOrEmpty(key) || _spriteAssets.ContainsKey(key))
            {
                continue;
            }

            var handle = LoadBlocking<SpriteFontAsset>(key, out var sprite);
            if (sprite is not null)
            {
                _spriteAssets[key] = sprite;
                _spriteHandles.Add(handle);
            }
            else
            {
                Log.Warning("[FontManager] 预加载精灵字体失败：" + key);
                ReleaseIfValid(handle);
            }
        }
    }

    /// <summary>The font under <paramref name="key"/>, loaded (blocking) when it is not held; null when it cannot be had.</summary>
    public FontAsset? GetFont(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }

        if (!_fontAssets.TryGetValue(key, out var font) || !Alive(font))
        {
            Log.Warning("[FontManager] 字体未加载：" + key + "，尝试重新加载");
            PreloadFontAssetsBlocking([key]);
            _fontAssets.TryGetValue(key, out font);
        }

        return Present(font);
    }

    /// <summary>
    /// The sprite font under <paramref name="key"/>, loaded (blocking) when the key is not in the map;
    /// null when it cannot be had or its asset was unloaded.
    /// </summary>
    public SpriteFontAsset? GetSprite(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }

        if (!_spriteAssets.TryGetValue(key, out var sprite) || !Alive(sprite))
        {
            Log.Warning("[FontManager] 精灵未加载：" + key + "，尝试重新加载");
            PreloadSpriteAssetsBlocking([key]);
            _spriteAssets.TryGetValue(key, out sprite);
        }

        return Present(sprite);
    }

    /// <summary>The held font, else the held sprite font, under <paramref name="key"/>; never loads.</summary>
    public EngineObject? GetAny(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }

        if (_fontAssets.TryGetValue(key, out var font))
        {
            return Present(font);
        }

        return _spriteAssets.TryGetValue(key, out var sprite) ? Present(sprite) : null;
    }

    /// <summary>
    /// <see cref="GetFont"/> or <see cref="GetSprite"/> by the requested kind; any other kind is
    /// logged and gives null.
    /// </summary>
    public T? GetTMPAsset<T>(string? key)
        where T : EngineObject
    {
        if (typeof(T) == typeof(FontAsset))
        {
            return GetFont(key) as T;
        }

        if (typeof(T) == typeof(SpriteFontAsset))
        {
            return GetSprite(key) as T;
        }

        LogUnsupportedKind(typeof(T));
        return null;
    }

    /// <summary>
    /// Sets <paramref name="element"/>'s font to the one under <paramref name="fontkey"/>; the text
    /// system's defaults are applied first, once. An unknown key leaves the element's font as it is.
    /// </summary>
    public void SetTextFont(TextElement? element, string? fontkey)
    {
        if (!_isSettingedTMPDefault)
        {
            SetTMPSettingFont();
        }

        if (!Alive(element))
        {
            Log.Error("[FontManager] TextMeshProUGUI is null");
            return;
        }

        var font = GetFont(fontkey);
        if (font is null)
        {
            Log.Warning("[FontManager] Font asset '" + fontkey + "' not found, keeping current font");
            return;
        }

        element.Font = font;
    }

    // Leaves a default font chosen elsewhere alone, and then tries again on the next call.
    private void SetTMPSettingFont()
    {
        if (Alive(TextSettings.DefaultFontAsset))
        {
            return;
        }

        var font = GetFont(DefaultFontKey);
        if (font is not null)
        {
            TextSettings.DefaultFontAsset = font;
            Log.Info("[FontManager] 设置 TMP_Settings 默认字体为 " + font.Name);
        }
        else
        {
            Log.Warning("[FontManager] 未能设置 TMP_Settings 默认字体，ZantoSans_Medium 未加载");
        }

        var sprite = GetSprite(DefaultSpriteKey);
        if (sprite is not null)
        {
            TextSettings.DefaultSpriteAsset = sprite;
            Log.Info("[FontManager] 设置 TMP_Settings 默认精灵字体为 " + sprite.Name);
        }
        else
        {
            Log.Warning("[FontManager] 未能设置 TMP_Settings 默认精灵字体，3D-ICON 未加载");
        }

        _isSettingedTMPDefault = true;
    }

    private static void LogUnsupportedKind(Type kind) => Log.Warning("[FontManager] 不支持的 TMP 资产类型: " + kind.Name);

    // An asset unloaded behind the manager's back counts as missing.
    private static T? Present<T>(T? asset)
        where T : EngineObject => Alive(asset) ? asset : null;

    // Waits on the calling thread. If the wait itself fails, the handle is let go before the failure moves on.
    private static AssetHandle<T> LoadBlocking<T>(string key, out T? asset)
        where T : EngineObject
    {
        var handle = Addressables.LoadAssetAsync<T>(key);
        try
        {
            asset = Present(handle.WaitForCompletion());
            return handle;
        }
        catch
        {
            ReleaseIfValid(handle);
            throw;
        }
    }

    private static void ReleaseIfValid<T>(AssetHandle<T> handle)
    {
        if (handle.IsValid)
        {
            handle.Release();
        }
    }
}
