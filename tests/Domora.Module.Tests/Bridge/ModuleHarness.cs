using Domora.Engine.Core;
using Domora.Engine.HostApp;
using Domora.Engine.Hosting;
using Domora.Engine.Logging;
using Domora.Engine.Platform;
using NativeMethod;
using Newtonsoft.Json;

namespace Domora.Module.Tests.Bridge;

/// <summary>
/// One headless engine with a recording host channel, and the module's process-wide state put back
/// to what a fresh process has, before and after the test.
/// </summary>
public sealed class ModuleHarness : IDisposable
{
    public ModuleHarness(RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        ResetModuleState();
        Host = new HeadlessFrameRunner(platform: platform);
        HostChannel.Install(HostCalls);
    }

    public HeadlessFrameRunner Host { get; }

    public RecordingHostChannel HostCalls { get; } = new();

    public MemoryLogSink Log => Host.Log!;

    /// <summary>Builds a start scene holding the bootstrap component and runs the frame in which it starts.</summary>
    public initMain StartBootstrap()
    {
        initMain? bootstrap = null;
        Host.Boot("Start", _ => bootstrap = new GameObject("initMain").AddComponent<initMain>());
        Host.Step();
        return bootstrap!;
    }

    /// <summary>Adds a running relay client to the scene.</summary>
    public RecordingRemoteLink AddRemoteLink() => new GameObject("UnityTCPClient").AddComponent<RecordingRemoteLink>();

    /// <summary>Makes the test <see cref="BridgeAction"/> the loaded logic, as the pipeline does after loading it.</summary>
    public BridgeAction LoadLogic()
    {
        _ = UnityBridge.Instance;
        UnityMethodRegistry.RefreshBridgeActionAccess();
        return BridgeAction.Instance!;
    }

    /// <summary>The JSON of one host call request.</summary>
    public static string Request(string methodName, string? parameter, string callId = "host-1") =>
        JsonConvert.SerializeObject(new CallRequest { callId = callId, methodName = methodName, parameter = parameter });

    /// <summary>Delivers one call to the bridge object the way the host does (creating the bridge if needed).</summary>
    public void Send(string methodName, string? parameter)
    {
        _ = UnityBridge.Instance;
        Host.World.SendMessage("UnityBridge", "CallUnityMethod", Request(methodName, parameter));
    }

    public void Dispose()
    {
        HostChannel.Install(null);
        ResetModuleState();
        Host.Dispose();
    }

    private static void ResetModuleState()
    {
        UnityBridge.ResetInstance();
        UnityMethodRegistry.ResetRegistration();
        initMain.Instance = null;
        initMain.isUpdateInProgress = false;
        initMain.ClearLoadedAssemblyRecords();
        RecordingRemoteLink.Forget();
        BridgeAction.Instance = new BridgeAction();
        CallbackStore.Clear();
        CallbackStore.Clock = TimeProvider.System;
        CallbackStore.OverdueAfter = TimeSpan.FromSeconds(60);
    }
}
