/*
 * Keeps a single FontManager alive across scene loads and decides, when it is destroyed, whether
 * its asset handles are released or only forgotten. They are released only if OnApplicationQuit
 * has set _quitting before OnDestroy runs.
 */
using Domora.Engine.Logging;

public sealed partial class FontManager
{
    protected override void Awake()
    {
        if (Alive(instance) && instance != this)
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
        DontDestroyOnLoad(GameObject);
        Log.Info("FontManager Awake");
    }

    protected override void OnApplicationQuit() => _quitting = true;

    protected override void OnDestroy()
    {
        // A duplicate turned away in Awake also ends here while instance names another manager, so
        // the reference is cleared only by its current holder.
        if (instance == this)
        {
            instance = null;
        }

        if (_quitting)
        {
            foreach (var handle in _fontHandles)
            {
                ReleaseIfValid(handle);
            }

            foreach (var handle in _spriteHandles)
            {
                ReleaseIfValid(handle);
            }

            ForgetAll();
            Log.Info("FontManager OnDestroy");
            return;
        }

        // Text elements may still draw with these assets; releasing the handles here would unload them under the UI.
        Log.Warning("[FontManager] OnDestroy 在应用未退出时被调用，跳过释放 Addressables 句柄以防止 UI 使用中资源被卸载。");
        ForgetAll();
    }

    private void ForgetAll()
    {
        _fontHandles.Clear();
        _spriteHandles.Clear();
        _fontAssets.Clear();
        _spriteAssets.Clear();
    }
}
