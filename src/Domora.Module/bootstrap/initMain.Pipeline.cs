using Domora.Engine.Assets;
using Domora.Engine.Logging;
using Domora.Engine.Obfuscation;
using NativeMethod;

// The update pipeline's run: initialise the asset system, preload fonts, install the dynamic key,
// load the supplementary metadata and the logic assemblies, replay the cached InitData and create the
// logic's scene component. Progress goes to the overlay and to the host.
public partial class initMain
{
    private const string AddressablesInitFailedText = "Addressables初始化失败,请确保已正确构建Addressables内容";
    private const string DynamicKeyFailedText = "加载DynamicSecretKey失败,无法继续启动";
    private const string LoadingFailedText = "AOT元数据DLL或热更DLL加载失败,无法继续启动";

    private async Task Check_updateAsync()
    {
        if (isUpdateInProgress)
        {
            Log.Warning("[initMain] 热更新流程正在进行中,忽略重复调用");
            return;
        }

        isUpdateInProgress = true;
        Log.Info($"[initMain] 开始检查更新 initStartCount:{initStartCount}");
        currentStatusMessage = "正在初始化Addressables...";
        isLoadingInProgress = true;
        hasError = false;
        loadingProgress = 0.05f;

        try
        {
            await Addressables.InitializeAsync();
        }
        catch (Exception ex)
        {
            // Failure path A: the error state stays on screen.
            Log.Error($"[initMain] Addressables初始化失败: {ex}");
            currentStatusMessage = AddressablesInitFailedText;
            hasError = true;
            isUpdateInProgress = false;
            NativeMethods.ErrorOccured(AddressablesInitFailedText);
            return;
        }

        try
        {
            Log.Info("[initMain] Addressables初始化完成");
            currentStatusMessage = "正在预加载字体...";
            loadingProgress = 0.1f;
            Log.Info("[initMain] 预加载字体...");
            FontManager.Instance.PreloadFontsBlocking();
            loadingProgress = 0.1f;
            NativeMethods.ShowLoading("正在检查更新", 10);
            NativeMethods.ShowLoading("正在加载安全程序", 20);

            if (!await InstallDynamicSecretKeyAsync())
            {
                // Failure path B: the loading state stays on screen as it is.
                Log.Error("[initMain] 加载DynamicSecretKey失败,无法启动混淆虚拟机");
                isUpdateInProgress = false;
                NativeMethods.ErrorOccured(DynamicKeyFailedText);
                return;
            }

            Log.Info("[initMain] 混淆虚拟机启动完成");
            NativeMethods.ShowLoading("正在加载程序", 20);

            currentStatusMessage = "正在加载AOT元数据DLL...";
            var refused = StopsAtRefusedContent();
            if (!refused)
            {
                await LoadMetaDataForAOTDllsAsync();
            }

            loadingProgress = 0.7f;
            NativeMethods.ShowLoading("正在加载程序", 30);

            currentStatusMessage = "正在加载热更新DLL...";
            if (!refused)
            {
                await LoadHotfixDllsAsync();
            }

            loadingProgress = 0.8f;

            if (isAOTLoaded && isHotfixDllLoaded)
            {
                AreYouOK = true;
            }
            else
            {
                Log.Error(LoadingFailedText);
                NativeMethods.ErrorOccured(LoadingFailedText);
            }

            currentStatusMessage = "正在处理缓存数据...";
            CallCachedInitDataAfterHotfixLoaded();
            loadingProgress = 0.9f;
            currentStatusMessage = "所有资源加载完成!";
        }
        catch (Exception ex)
        {
            // Failure path C: reported, the guard cleared, and the failure passed on to the trigger.
            var text = "热更新过程中发生错误: " + ex.Message;
            Log.Error(text);
            isUpdateInProgress = false;
            NativeMethods.ErrorOccured(text);
            throw;
        }

        CreateSceneLoaderManager();
        DetachedTask.Forget(HideMessageAfterDelayAsync(0.2f));
        DetachedTask.Forget(ResetUpdateFlagAsync(2.0f));
    }

    // Content that failed a check (a font, the editor configuration, a metadata image, any listed file)
    // came with whatever else is in that folder: no logic of it is loaded. The asset system checks every
    // file when it starts, so this is known before the first loading step. Both loading steps are left
    // with their flags false, and the run reports the failure as it does for a failed step, after this line.
    private bool StopsAtRefusedContent()
    {
        if (Addressables.System.Refusal is not { } refusal)
        {
            return false;
        }

        Log.Error("[initMain] Content was refused, so none of its logic is loaded: " + refusal.Message);
        hasError = true;
        return true;
    }

    // Loads the dynamic key and installs its decryptor; false on any failure, a missing asset included.
    private static async Task<bool> InstallDynamicSecretKeyAsync()
    {
        try
        {
            var handle = Addressables.LoadAssetAsync<TextAsset>("defaultDynamicSecretKey");
            var key = await handle;
            if (!handle.IsValid || handle.Status != AsyncOperationStatus.Succeeded || key is null)
            {
                if (handle.IsValid)
                {
                    handle.Release();
                }

                return false;
            }

            // The decryptor keeps its own copy of the key, so the asset need not stay loaded.
            var decryptor = new Decryptor(key.Bytes);
            handle.Release();
            ObfuscationRuntime.SetDynamicDecryptor(decryptor);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Waits <paramref name="delay"/> seconds of real time, then lets a new pipeline run start.</summary>
    internal async Task ResetUpdateFlagAsync(float delay)
    {
        await Domora.Engine.Threading.Awaitables.DelayRealtime((int)(delay * 1000));
        isUpdateInProgress = false;
        Log.Info("[initMain] 热更新流程标志已重置");
    }
}
