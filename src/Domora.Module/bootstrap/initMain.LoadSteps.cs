/*
 * Feeds the bytes of two asset groups, picked by a label ending in the platform name, to the
 * hot-update runtime. Check_updateAsync awaits the metadata step and then the assembly step, and
 * starts the second even when the first has failed. Both have CheckGroup vet their handle, then
 * work through the assets one at a time. The outcome travels through shared fields: hasError marks
 * a failure, and isAOTLoaded or isHotfixDllLoaded is set only when a step reaches its end.
 */
using Domora.Engine.Assets;
using Domora.Engine.HotUpdate;
using Domora.Engine.Logging;
using Domora.Engine.Threading;

// The two loading steps of the pipeline: supplementary metadata, then the logic assemblies. Each
// yields a frame after every asset so the overlay redraws between them.
public partial class initMain
{
    private async Task LoadMetaDataForAOTDllsAsync()
    {
        Log.Info("[initMain] 开始加载AOT元数据DLL,平台: " + platform);
        var handle = Addressables.LoadAssetsAsync<TextAsset>("MetaDLL_" + platform);
        await handle;
        var assets = CheckGroup(handle, "MetaDLL_");
        if (assets is null)
        {
            return;
        }

        Log.Info($"[initMain] 找到 {assets.Count} 个AOT元数据DLL文件");
        var processed = 0;
        foreach (var asset in assets)
        {
            if (asset is null)
            {
                Log.Warning("[initMain] 跳过空的AOT元数据DLL资源");
            }
            else if (loadedAOTMetadata.Contains(asset.Name))
            {
                Log.Info("[initMain] AOT元数据DLL " + asset.Name + " 已经加载过,跳过");
            }
            else
            {
                var code = HotUpdateRuntime.LoadMetadataForAotAssembly(asset.Bytes, MetadataImageMode.Superset);
                if (code != MetadataLoadCode.Ok)
                {
                    Log.Error($"[initMain] 加载AOT元数据DLL:{asset.Name}失败,错误码:{code}");
                    // AheadOfTimeAssemblyOnly is the one failure code that is tolerated: the name
                    // is recorded below and the loop goes on. Any other code ends the step before
                    // isAOTLoaded is set.
                    if (code != MetadataLoadCode.AheadOfTimeAssemblyOnly)
                    {
                        hasError = true;
                        handle.Release();
                        return;
                    }

                    Log.Warning("[initMain] AOT元数据DLL " + asset.Name + " 已经作为AOT程序集加载,跳过");
                }

                loadedAOTMetadata.Add(asset.Name);
            }

            processed++;
            // Null and skipped assets count too, so the last one brings the bar to 0.7; the second
            // of four gives 0.4 + 0.3 * 2 / 4 = 0.55. An empty group never gets here, so there is
            // no division by zero.
            loadingProgress = 0.4f + 0.3f * processed / assets.Count;
            await Awaitables.NextFrame();
        }

        handle.Release();
        Log.Info("[initMain] AOT元数据DLL加载完成");
        isAOTLoaded = true;
    }

    private async Task LoadHotfixDllsAsync()
    {
        Log.Info("[initMain] 开始加载热更新DLL,平台: " + platform);
        var handle = Addressables.LoadAssetsAsync<TextAsset>("DLL_" + platform);
        await handle;
        var assets = CheckGroup(handle, "DLL_");
        if (assets is null)
        {
            return;
        }

        Log.Info($"[initMain] 找到 {assets.Count} 个热更新DLL文件");
        var processed = 0;
        // Taken once before the loop, so each successful load has to add its own name for a second
        // asset of the same name to be skipped.
        var present = new HashSet<string>(
            AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""),
            StringComparer.Ordinal);
        foreach (var asset in assets)
        {
            if (asset is null)
            {
                Log.Warning("[initMain] 跳过空的热更新DLL资源");
            }
            else
            {
                var simpleName = WithoutLastExtension(asset.Name);
                Log.Info("[initMain] 准备加载热更DLL: " + asset.Name);
                if (present.Contains(simpleName) || loadedHotfixAssemblies.Contains(simpleName))
                {
                    Log.Warning("[initMain] 程序集 " + simpleName + " 已经加载,跳过重新加载");
                }
                else
                {
                    try
                    {
                        HotUpdateRuntime.LoadAssembly(asset.Bytes);
                        present.Add(simpleName);
                        loadedHotfixAssemblies.Add(simpleName);
                    }
                    catch (Exception ex) when (ex.Message.Contains("reloading placeholder assembly", StringComparison.Ordinal))
                    {
                        // The case is recognised by the exception's message text alone; with other
                        // wording it would fall to the general catch and fail the step.
                        Log.Warning("[initMain] 程序集 " + asset.Name + " 已作为占位符加载,跳过重新加载: " + ex.Message);
                        loadedHotfixAssemblies.Add(simpleName);
                    }
                    catch (Exception ex)
                    {
                        Log.Error($"[initMain] 加载热更DLL {asset.Name} 失败: {ex}");
                        // Assemblies loaded earlier in the loop stay loaded and recorded, so a
                        // later run skips them by name.
                        hasError = true;
                        handle.Release();
                        return;
                    }
                }
            }

            processed++;
            loadingProgress = 0.7f + 0.25f * processed / assets.Count;
            await Awaitables.NextFrame();
        }

        handle.Release();
        // Must follow the loop, because it searches the loaded assemblies for the logic. It
        // catches its own failures, so the step still counts as complete when the lookup fails.
        LookUpLogic();
        Log.Info("[initMain] 热更新DLL加载完成");
        isHotfixDllLoaded = true;
    }

    // The three group checks both steps share; null (after logging and flagging the error) ends the step.
    private IList<TextAsset?>? CheckGroup(AssetHandle<IList<TextAsset?>> handle, string labelPrefix)
    {
        // An invalid handle is neither queried further nor released. The later failures release it
        // here, so a caller that gets null has nothing to free; one that gets the list must
        // release the handle itself.
        if (!handle.IsValid)
        {
            Log.Error("[initMain] LoadAssetsAsync handle for " + labelPrefix + platform + " is invalid");
            hasError = true;
            return null;
        }

        if (handle.Status != AsyncOperationStatus.Succeeded)
        {
            Log.Error($"[initMain] LoadAssetsAsync for {labelPrefix}{platform} failed with status: {handle.Status}");
            if (handle.OperationException is { } failure)
            {
                Log.Error($"[initMain] Exception: {failure}");
            }

            hasError = true;
            handle.Release();
            return null;
        }

        if (handle.Result is not { } assets)
        {
            Log.Error("[initMain] " + labelPrefix + platform + " result is null");
            hasError = true;
            handle.Release();
            return null;
        }

        return assets;
    }

    /// <summary>
    /// Cuts at the last dot only: "Zanto.dll" gives "Zanto", and "A.B.dll" gives "A.B". A name with
    /// no dot, or only a leading one, comes back whole.
    /// </summary>
    private static string WithoutLastExtension(string name)
    {
        var dot = name.LastIndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }
}
