namespace Domora.Relay;

/// <summary>
/// Mirrored calls of one code that no page was paired to see, oldest first, bounded in bytes: when a new call does not
/// fit, the oldest ones make room, and a call larger than the whole bound is not kept. The hub's lock guards it.
/// </summary>
internal sealed class CallBacklog(long capacityBytes)
{
    private readonly Queue<PageMessage> _calls = new();

    /// <summary>Bytes the kept calls take on the wire.</summary>
    public long Bytes { get; private set; }

    /// <summary>Calls let go to keep within the bound since the backlog was last taken.</summary>
    public int Dropped { get; private set; }

    /// <summary>Keeps one call, letting the oldest go while it does not fit.</summary>
    public void Add(PageMessage call)
    {
        if (call.ByteCount > capacityBytes)
        {
            Dropped++;
            return;
        }

        while (Bytes + call.ByteCount > capacityBytes && _calls.TryDequeue(out var oldest))
        {
            Bytes -= oldest.ByteCount;
            Dropped++;
        }

        _calls.Enqueue(call);
        Bytes += call.ByteCount;
    }

    /// <summary>The kept calls, oldest first; the backlog is empty after.</summary>
    public PageMessage[] Take()
    {
        var calls = _calls.ToArray();
        _calls.Clear();
        _calls.TrimExcess();
        Bytes = 0;
        Dropped = 0;
        return calls;
    }
}
