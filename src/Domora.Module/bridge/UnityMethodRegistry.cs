using Domora.Engine.Logging;
using NativeMethod;

/// <summary>
/// The process-wide table of inbound host calls: it parses each call record and dispatches it by
/// exact method name to its handler. Main thread only.
/// </summary>
public static partial class UnityMethodRegistry
{
    private static readonly Dictionary<string, Action<string?, string?>> registry = new(StringComparer.Ordinal);
    private static bool isRegistered;

    /// <summary>Fills the table once; a second call is refused until <see cref="ResetRegistration"/>.</summary>
    internal static void registerMethods()
    {
        if (isRegistered)
        {
            Log.Warning("[UnityMethodRegistry] 方法已注册，跳过重复注册");
            return;
        }

        Log.Info("[UnityMethodRegistry] 注册 Unity 方法");
        registry.Clear();
        RegisterInboundMethods();
        isRegistered = true;
        Log.Info("[UnityMethodRegistry] 方法注册完成");
    }

    /// <summary>Stores the handler of one inbound method, replacing (with a warning) an earlier one.</summary>
    /// <param name="method">Takes the call identifier and the parameter text.</param>
    public static void Register(string methodName, Action<string?, string?> method)
    {
        if (registry.ContainsKey(methodName))
        {
            Log.Warning("[UnityMethodRegistry] 方法 " + methodName + " 已存在，将被覆盖");
        }

        registry[methodName] = method;
    }

    /// <summary>Parses one call record and hands it to its handler; rejected records are logged and dropped.</summary>
    public static void Invoke(string jsonString)
    {
        Log.Info("[UnityMethodRegistry] 接收到JSON请求: " + jsonString);
        CallRequest? request;
        try
        {
            request = BridgeJson.ReadRecord<CallRequest>(jsonString);
        }
        catch (Exception ex)
        {
            Log.Error("Failed to parse CallRequest: " + EchoedValue.Describe(ex));
            return;
        }

        if (request is null)
        {
            Log.Error("[UnityMethodRegistry] 解析后的request为null");
            return;
        }

        if (string.IsNullOrEmpty(request.methodName))
        {
            Log.Error("[UnityMethodRegistry] methodName为空或null");
            return;
        }

        if (!registry.TryGetValue(request.methodName, out var handler))
        {
            Log.Error("No Unity method registered with name: " + EchoedValue.Cut(request.methodName));
            return;
        }

        handler(request.callId, request.parameter);
    }

    /// <summary>Empties the table, the cached InitData and the access to the logic (module unload).</summary>
    public static void ResetRegistration()
    {
        Log.Info("[UnityMethodRegistry] 重置注册状态");
        isRegistered = false;
        registry.Clear();
        _cachedInitDataParameter = null;
        _bridgeActionInstance = null;
        _bridgeActionType = null;
        _bridgeActionMethods.Clear();
    }
}
