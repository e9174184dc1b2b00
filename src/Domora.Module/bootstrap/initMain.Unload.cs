using Domora.Engine.Core;
using Domora.Engine.Logging;
using Domora.Engine.Platform;

// Module unload: the bridge, the registry and the records of loaded assemblies start over, so a
// later start registers and loads from scratch.
public partial class initMain
{
    // Subscribed once per process and kept across unloads, so every later unload resets again; a host
    // that boots the engine again in the same process must not subscribe twice.
    [RuntimeInitialize(RuntimeLoadPhase.AfterSceneLoad)]
    private static void RunOnStart()
    {
        Application.Unloading -= OnUnload;
        Application.Unloading += OnUnload;
    }

    private static void OnUnload()
    {
        Log.Info("OnUnload called");
        UnityBridge.ResetInstance();
        UnityMethodRegistry.ResetRegistration();
        ClearLoadedAssemblyRecords();
    }

    /// <summary>Forgets which metadata images and logic assemblies were loaded.</summary>
    internal static void ClearLoadedAssemblyRecords()
    {
        loadedAOTMetadata.Clear();
        loadedHotfixAssemblies.Clear();
        Log.Info("[initMain] 已清除程序集加载记录");
    }
}
