using Domora.Embedding;
using Domora.Engine.Core;
using Domora.Engine.HostApp;
using NativeMethod;

namespace Domora.Player.Hosts;

/// <summary>
/// A simulated host app on the embedding kit: receives the module's outbound texts as the host channel
/// would and sends call requests through the kit, which hands them to the bridge on the main thread.
/// </summary>
public abstract class HostSession(World world) : IHostChannel, IDisposable
{
    private EmbeddedModule? _module;

    protected World World { get; } = world;

    private EmbeddedModule Module => _module ?? throw new InvalidOperationException("the host session is not attached to a module");

    /// <summary>Where the session's traffic is recorded, if anywhere; set before <see cref="Start"/>.</summary>
    public HostTrafficRecorder? Recorder { get; set; }

    public abstract void CallStatic(string className, string methodName, string argument);

    /// <summary>Makes this session the host of <paramref name="module"/>: the module's texts reach <see cref="CallStatic"/>, recorded first. Before the boot.</summary>
    public void Attach(EmbeddedModule module)
    {
        _module = module;
        module.TextSent += text =>
        {
            Recorder?.Outbound(text);
            CallStatic(NativeMethods.NativeBridgeClass, NativeMethods.NativeBridgeMethod, text);
        };
    }

    /// <summary>Starts delivering calls (reader threads, timers).</summary>
    public virtual void Start()
    {
    }

    /// <summary>Queues one call request text for the bridge; it is handled at the start of a frame.</summary>
    public void Deliver(string callRequest)
    {
        Recorder?.Inbound(callRequest);
        Module.Send(callRequest);
    }

    /// <summary>Hands one call request to the bridge now, on the main thread, recording it like <see cref="Deliver"/>.</summary>
    protected void HandToBridge(string callRequest)
    {
        Recorder?.Inbound(callRequest);
        Module.DispatchNow(callRequest);
    }

    public virtual void Dispose() => Recorder?.Dispose();
}
