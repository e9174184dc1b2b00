using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Threading.Channels;
using Domora.Engine.Core;
using Domora.Engine.HostApp;
using Domora.Engine.Logging;
using Domora.Module.HostCalls;
using Newtonsoft.Json.Linq;

namespace Domora.Embedding;

// Host calls both ways: requests in (queued for the frame thread), the module's calls out (events and readers).
public sealed partial class EmbeddedModule
{
    /// <summary>The scene object every host call is addressed to.</summary>
    public const string BridgeObject = "UnityBridge";

    /// <summary>The bridge's operation that takes a call request's JSON.</summary>
    public const string BridgeOperation = "CallUnityMethod";

    private readonly Lock _readersGate = new();
    private readonly List<ChannelWriter<HostCallEvent>> _readers = new();
    private readonly ModuleChannel _channel;
    private readonly ConcurrentQueue<string> _inbound = new();
    private readonly SendOrPostCallback _deliverQueued;
    private int _deliveryPosted;
    private bool _readersCompleted;
    private UnityBridge? _bridge;

    /// <summary>
    /// Each text the module sends to the host, as sent: a call envelope, or a result record for an answer
    /// (<c>SendResponseToNative</c>). Frame thread. An exception thrown here is the host call's failure: the
    /// module logs it and carries on.
    /// </summary>
    public event Action<string>? TextSent;

    /// <summary>Each call the module makes to the host, typed (<see cref="HostCallEvent.Parse"/>). Frame thread.</summary>
    public event Action<HostCallEvent>? CallSent;

    /// <summary>Queues a typed call for the bridge; it is handled at the start of the next frame. Any thread.</summary>
    public void Send(HostRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Send(request.ToJson());
    }

    /// <summary>Queues a call request's JSON ("callId", "methodName", "parameter") for the bridge; handled at the start of the next frame. Any thread.</summary>
    public void Send(string callRequest)
    {
        ArgumentNullException.ThrowIfNull(callRequest);
        _inbound.Enqueue(callRequest);

        // One posted delivery carries every call queued before it runs: no work item per call.
        if (Interlocked.Exchange(ref _deliveryPosted, 1) == 0)
        {
            World.Context.Post(_deliverQueued, null);
        }
    }

    /// <summary>Answers a call that waits for the host (<see cref="AnsweredHostCallEvent"/>) with <paramref name="data"/>, through <c>OnNativeResult</c>. Any thread.</summary>
    public void Answer(AnsweredHostCallEvent call, JToken data)
    {
        ArgumentNullException.ThrowIfNull(call);
        Send(call.Answer(data));
    }

    /// <summary>Hands a call request's JSON to the bridge now, without queueing. Frame thread only.</summary>
    /// <remarks>
    /// As the host's message to the object <see cref="BridgeObject"/>: without an active one the call is
    /// logged and dropped. The bridge component is looked up once and kept while it lives, which spares
    /// each call the message's search by name and by reflection.
    /// </remarks>
    public void DispatchNow(string callRequest)
    {
        if (!EngineObject.Alive(_bridge) || !_bridge.GameObject.ActiveInHierarchy)
        {
            _bridge = World.Current == World ? GameObject.Find(BridgeObject)?.GetComponent<UnityBridge>() : null;
        }

        if (_bridge is null)
        {
            World.SendMessage(BridgeObject, BridgeOperation, callRequest);
            return;
        }

        try
        {
            _bridge.CallUnityMethod(callRequest);
        }
        catch (Exception ex)
        {
            World.LogFailure(ex);
        }
    }

    /// <summary>
    /// The calls the module makes from now on, as an asynchronous stream, until <paramref name="cancellation"/>
    /// fires or the module is disposed. Registered when this method is called (not when enumeration starts),
    /// so a reader opened before <see cref="Boot"/> sees the "init" step. Unbounded: read it, or cancel it.
    /// </summary>
    public IAsyncEnumerable<HostCallEvent> ReadCallsAsync(CancellationToken cancellation = default)
    {
        var channel = Channel.CreateUnbounded<HostCallEvent>(new UnboundedChannelOptions { SingleWriter = true });
        lock (_readersGate)
        {
            // After the module's end the stream is empty at once.
            if (_readersCompleted)
            {
                channel.Writer.TryComplete();
            }
            else
            {
                _readers.Add(channel.Writer);
            }
        }

        return Read(channel, cancellation);
    }

    private async IAsyncEnumerable<HostCallEvent> Read(Channel<HostCallEvent> channel, [EnumeratorCancellation] CancellationToken cancellation)
    {
        try
        {
            await foreach (var call in channel.Reader.ReadAllAsync(cancellation).ConfigureAwait(false))
            {
                yield return call;
            }
        }
        finally
        {
            lock (_readersGate)
            {
                _readers.Remove(channel.Writer);
            }
        }
    }

    // The calls queued when the delivery starts; a call sent meanwhile posts the next delivery, so it
    // waits for the next pump as any work posted during a pump does.
    private void DeliverQueued(object? state)
    {
        // Cleared before counting: a call queued after the count always finds a delivery posted for it.
        Volatile.Write(ref _deliveryPosted, 0);
        var count = _inbound.Count;
        while (count-- > 0 && _inbound.TryDequeue(out var callRequest))
        {
            DispatchNow(callRequest);
        }
    }

    private void CompleteReaders()
    {
        lock (_readersGate)
        {
            _readersCompleted = true;
            foreach (var reader in _readers)
            {
                reader.TryComplete();
            }

            _readers.Clear();
        }
    }

    private void Receive(string text)
    {
        TextSent?.Invoke(text);
        var typed = CallSent;
        bool anyReader;
        lock (_readersGate)
        {
            anyReader = _readers.Count > 0;
        }

        if (typed is null && !anyReader)
        {
            return;
        }

        HostCallEvent call;
        try
        {
            call = HostCallEvent.Parse(text);
        }
        catch (FormatException ex)
        {
            Log.Warning("[Embedding] a text the module sent is not a call the table knows: " + EchoedValue.Cut(ex.Message));
            return;
        }

        typed?.Invoke(call);
        lock (_readersGate)
        {
            foreach (var reader in _readers)
            {
                reader.TryWrite(call);
            }
        }
    }

    /// <summary>The host channel the module's outbound calls arrive at.</summary>
    private sealed class ModuleChannel(EmbeddedModule module) : IHostChannel
    {
        public void CallStatic(string className, string methodName, string argument) => module.Receive(argument);
    }
}
