using Domora.Engine.Core;

/// <summary>
/// The module's view of the development relay link: the one running client and the operation that
/// hands it a mirrored outbound call. The TCP client derives from it and sets <see cref="Instance"/>
/// when it wakes.
/// </summary>
public abstract class RemoteLinkClient : Behaviour
{
    /// <summary>The running client, or null when none has woken.</summary>
    public static RemoteLinkClient? Instance { get; protected set; }

    /// <summary>Queues <paramref name="data"/> (a mirror form) for the relay; does not wait for the send.</summary>
    public abstract void SendMessage(object data);
}
