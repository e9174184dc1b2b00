using System.Reflection;
using Domora.Engine.Core;
using Domora.Engine.Logging;
using NativeMethod;

// Contact with the loaded house logic: finding its assembly, reading BridgeAction.Instance, replaying
// the cached InitData and creating the SceneLoaderManager component, all by name.
public partial class initMain
{
    private const string LogicAssemblyName = "Zanto";

    /// <summary>The first loaded assembly whose simple name is "Zanto"; fails when there is none.</summary>
    internal static Assembly GetZantoAssembly() =>
        AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(a => a.GetName().Name == LogicAssemblyName)
        ?? throw new InvalidOperationException($"no assembly named {LogicAssemblyName} is loaded");

    // BridgeAction.Instance of the logic; a missing type or property gives null.
    private static object? ReadBridgeActionInstance(Assembly logic) =>
        logic.GetType("BridgeAction")?.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);

    // The lookup at the end of the assembly step: the bridge then resolves the logic's methods.
    private static void LookUpLogic()
    {
        try
        {
            var bridgeAction = ReadBridgeActionInstance(GetZantoAssembly());
            UnityMethodRegistry.RefreshBridgeActionAccess();
            Log.Info($"[initMain] 找到BridgeAction: {bridgeAction is not null}");
        }
        catch (Exception ex)
        {
            Log.Error($"[initMain] 初始化热更新组件时发生错误: {ex}");
        }
    }

    /// <summary>Replays the InitData call the host sent before the logic was loaded, then forgets it.</summary>
    internal void CallCachedInitDataAfterHotfixLoaded()
    {
        try
        {
            if (!UnityMethodRegistry.HasCachedInitDataParameter())
            {
                Log.Info("[initMain] 没有找到缓存的InitData参数");
                return;
            }

            var parameter = UnityMethodRegistry.GetCachedInitDataParameter();
            Log.Info("[initMain] 发现缓存的InitData参数,重新调用UnityMethodRegistry.InitData");
            var json = BridgeJson.WriteRecord(new CallRequest { callId = "hotfix_reload", methodName = "InitData", parameter = parameter });
            Log.Info("[initMain] 构造的JSON请求: " + json);
            UnityMethodRegistry.Invoke(json);
            UnityMethodRegistry.ClearCachedInitDataParameter();
            Log.Info("[initMain] 成功重新调用UnityMethodRegistry.InitData并清除缓存");
        }
        catch (Exception ex)
        {
            Log.Error($"[initMain] 重新调用InitData时发生错误: {ex}");
        }
    }

    private static void CreateSceneLoaderManager()
    {
        try
        {
            var logic = GetZantoAssembly();
            var bridgeAction = ReadBridgeActionInstance(logic);
            var sceneLoaderType = logic.GetType("SceneLoaderManager");
            Log.Info($"[initMain] BridgeAction 实例: {bridgeAction is not null}");
            var holder = new GameObject("SceneLoaderManager");
            if (sceneLoaderType is null)
            {
                Log.Error("[initMain] 无法在Zanto程序集中找到SceneLoaderManager类型");
                Destroy(holder);
                return;
            }

            try
            {
                var component = holder.AddComponent(sceneLoaderType);
                DontDestroyOnLoad(holder);
                Log.Info($"[initMain] 成功通过反射创建SceneLoaderManager组件: {Alive(component)}");
                Log.Info($"[initMain] SceneLoaderManager 实例: {Alive(component)}");
            }
            catch (Exception ex)
            {
                Log.Error($"[initMain] 通过反射创建SceneLoaderManager时发生错误: {ex}");
                Destroy(holder);
            }
        }
        catch (Exception ex)
        {
            Log.Error($"[initMain] 初始化组件时发生错误: {ex}");
        }
    }
}
