using Domora.Engine.Core;
using Domora.Engine.HostApp;

namespace Domora.Player.Hosts;

/// <summary>
/// A simulated host app: receives the module's outbound texts as the host channel and delivers call
/// requests to the bridge object on the main thread, as the host's message facility would.
/// </summary>
public abstract class HostSession(World world) : IHostChannel, IDisposable
{
    /// <summary>The scene object and operation every host call is addressed to.</summary>
    public const string BridgeObject = "UnityBridge";

    public const string BridgeOperation = "CallUnityMethod";

    protected World World { get; } = world;

    /// <summary>Where the session's traffic is recorded, if anywhere; set before <see cref="Start"/>.</summary>
    public HostTrafficRecorder? Recorder { get; set; }

    public abstract void CallStatic(string className, string methodName, string argument);

    /// <summary>Starts delivering calls (reader threads, timers).</summary>
    public virtual void Start()
    {
    }

    /// <summary>Queues one call request text for the bridge; it is handled at the start of a frame.</summary>
    public void Deliver(string callRequest)
    {
        Recorder?.Inbound(callRequest);
        World.Post(() => World.SendMessage(BridgeObject, BridgeOperation, callRequest));
    }

    /// <summary>Hands one call request to the bridge now, on the main thread, recording it like <see cref="Deliver"/>.</summary>
    protected void HandToBridge(string callRequest)
    {
        Recorder?.Inbound(callRequest);
        World.SendMessage(BridgeObject, BridgeOperation, callRequest);
    }

    public virtual void Dispose() => Recorder?.Dispose();
}
