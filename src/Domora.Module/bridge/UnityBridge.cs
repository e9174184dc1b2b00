using Domora.Engine.Core;
using Domora.Engine.Logging;
using Domora.Engine.Platform;
using NativeMethod;

/// <summary>
/// The host's entry object: a component on the scene object "UnityBridge" that lives for the whole
/// run. The host delivers every call to <see cref="CallUnityMethod"/>; it also holds the remote
/// content address.
/// </summary>
public class UnityBridge : Behaviour
{
    private static UnityBridge? instance;
    private static bool isMethodsRegistered;

    private string remoteURL = ContentServerSettings.DefaultRemoteURL;

    /// <summary>The live bridge; created, with the inbound methods registered, on first use.</summary>
    public static UnityBridge Instance
    {
        get
        {
            if (Alive(instance))
            {
                return instance;
            }

            var existing = FindObjectOfType<UnityBridge>();
            if (existing is not null)
            {
                instance = existing;
                return existing;
            }

            var go = GameObject.Find(nameof(UnityBridge)) ?? new GameObject(nameof(UnityBridge));
            instance = go.GetComponent<UnityBridge>() ?? go.AddComponent<UnityBridge>();
            if (!isMethodsRegistered)
            {
                Log.Info("[UnityBridge] 首次创建，注册方法");
                UnityMethodRegistry.registerMethods();
                isMethodsRegistered = true;
            }
            else
            {
                Log.Info("[UnityBridge] 重新创建实例，跳过方法注册");
            }

            DontDestroyOnLoad(go);
            return instance;
        }
    }

    /// <summary>
    /// The remote content address with the platform folder appended ("" with no live bridge).
    /// Setting it with no live bridge does nothing.
    /// </summary>
    public static string RemoteURL
    {
        get
        {
            if (!Alive(instance))
            {
                return "";
            }

            var folder = PlatformFolder.For(Application.Platform) ?? "";
            var url = instance.remoteURL;
            return url.EndsWith('/') ? url + folder : url + "/" + folder;
        }
        set
        {
            if (Alive(instance))
            {
                instance.remoteURL = value ?? "";
            }
        }
    }

    /// <summary>Forgets the live bridge and the registration flag (module unload).</summary>
    public static void ResetInstance()
    {
        Log.Info("[UnityBridge] 重置单例状态");
        instance = null;
        isMethodsRegistered = false;
    }

    /// <summary>The host's entry point: one call request as JSON text.</summary>
    public void CallUnityMethod(string jsonString)
    {
        Log.Info($"UnityBridge received JSON at time: {UnixTime.NowMilliseconds()}");
        UnityMethodRegistry.Invoke(jsonString);
    }

    /// <summary>Replaces this bridge's base address of the remote content.</summary>
    public void SetRemoteURL(string remoteURL) => this.remoteURL = remoteURL ?? "";

    /// <summary>Reports, once each, answers the host has kept waiting too long.</summary>
    protected override void Update() => CallbackStore.WarnAboutOverdueAnswers();

    protected override void OnDestroy()
    {
        Log.Info("[UnityBridge] OnDestroy called");
        if (instance == this)
        {
            instance = null;
        }
    }
}
