using Domora.Engine.Core;
using Domora.Engine.Logging;
using Newtonsoft.Json.Linq;

// The host's first InitData arrives before the logic is loaded: it is held back here, starts the
// update pipeline, and is replayed once the logic can take it.
public static partial class UnityMethodRegistry
{
    private static string? _cachedInitDataParameter;

    /// <summary>Holds back the raw parameter of an InitData call that the logic cannot take yet.</summary>
    public static void SetCachedInitDataParameter(string parameter)
    {
        _cachedInitDataParameter = parameter;
        Log.Info("[UnityMethodRegistry] 缓存InitData参数: " + parameter);
    }

    /// <summary>The held-back InitData parameter, or null.</summary>
    public static string? GetCachedInitDataParameter()
    {
        Log.Info("[UnityMethodRegistry] 获取缓存的InitData参数: " + _cachedInitDataParameter);
        return _cachedInitDataParameter;
    }

    /// <summary>Whether a non-empty InitData parameter is held back.</summary>
    public static bool HasCachedInitDataParameter() => !string.IsNullOrEmpty(_cachedInitDataParameter);

    /// <summary>Drops the held-back InitData parameter.</summary>
    public static void ClearCachedInitDataParameter()
    {
        _cachedInitDataParameter = null;
        Log.Info("[UnityMethodRegistry] 清除缓存的InitData参数");
    }

    private static void InitData(string? callId, string? parameter)
    {
        var parsed = ProcessParameter(parameter);
        Log.Info("Unity received [InitData] from Native: " + Pretty(parsed));
        if (parsed is null)
        {
            return;
        }

        // Without a bootstrap component there is nothing to apply the settings to and nothing that
        // can start the pipeline; the call is still held back for a replay.
        var bootstrap = EngineObject.Alive(initMain.Instance) ? initMain.Instance : null;
        if (bootstrap is not null)
        {
            bootstrap.SetShowDebug(parameter!);
            bootstrap.ProcessScreenOrientation(parameter);
            if (bootstrap.AreYouOK)
            {
                Log.Info("[UnityMethodRegistry] DLL已加载，直接调用BridgeAction.InitData");
                InvokeBridgeActionMethod("InitData", [parsed]);
                return;
            }
        }

        if (HasCachedInitDataParameter())
        {
            Log.Warning("[UnityMethodRegistry] InitData参数已缓存，忽略重复调用");
            return;
        }

        Log.Info("[UnityMethodRegistry] DLL未加载，缓存InitData参数并触发热更新流程");
        SetCachedInitDataParameter(parameter!);
        ApplyRemoteUrlSetting(parsed);
        if (bootstrap is not null)
        {
            bootstrap.TriggerUpdateProcess();
        }
        else
        {
            Log.Warning("[UnityMethodRegistry] initMain is missing; the update pipeline was not started");
        }
    }

    // settings.remoteURL, when it is a non-empty text, replaces the bridge's content address.
    private static void ApplyRemoteUrlSetting(JObject parsed)
    {
        if (parsed["settings"] is not JObject settings || settings["remoteURL"] is not { } remoteUrlToken)
        {
            return;
        }

        var remoteUrl = remoteUrlToken.ToString();
        if (string.IsNullOrEmpty(remoteUrl))
        {
            return;
        }

        Log.Info("Setting remoteURL to: " + remoteUrl);
        UnityBridge.Instance.SetRemoteURL(remoteUrl);
        Log.Info("Use remoteURL : " + UnityBridge.RemoteURL);
    }
}
