namespace Domora.Relay;

/// <summary>
/// Big buffers the relay lets go of (what was queued for a dropped page, an abandoned frame) stay in the heap until a
/// collection, and an idle relay allocates too little to start one, so the memory would stay held. After a large
/// release, one compacting collection a second later hands it back to the system; releases in between share it.
/// </summary>
internal sealed class MemoryGiveBack
{
    private const long Threshold = 8L << 20;
    private static readonly TimeSpan Delay = TimeSpan.FromSeconds(1);

    private long _released;
    private int _scheduled;

    /// <summary>Notes that <paramref name="bytes"/> of buffers are no longer referenced.</summary>
    public void Released(long bytes)
    {
        if (Interlocked.Add(ref _released, bytes) < Threshold || Interlocked.Exchange(ref _scheduled, 1) == 1)
        {
            return;
        }

        _ = Task.Run(async () =>
        {
            await Task.Delay(Delay);
            Interlocked.Exchange(ref _released, 0);
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            Volatile.Write(ref _scheduled, 0);
        });
    }
}
