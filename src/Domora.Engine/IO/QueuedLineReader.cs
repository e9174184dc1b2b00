namespace Domora.Engine.IO;

/// <summary>
/// The reading side of a line-based input: reads a stream on the caller's thread, splits it with a
/// length limit and queues each read's lines in one batch, waiting while the queue is full.
/// </summary>
public static class QueuedLineReader
{
    /// <summary>Reads <paramref name="input"/> to its end (or until <paramref name="queue"/> is completed) into <paramref name="queue"/>.</summary>
    /// <param name="refused">Receives the byte length of each line over <paramref name="maxLineBytes"/>.</param>
    public static void ReadToEnd(Stream input, int maxLineBytes, BoundedLineQueue queue, Action<long> refused)
    {
        var batch = new List<string>();
        var splitter = new LineSplitter(maxLineBytes, batch.Add, refused);
        var chunk = new byte[LineSplitter.ChunkBytes];
        int read;
        while ((read = input.Read(chunk, 0, chunk.Length)) > 0)
        {
            splitter.Feed(chunk.AsSpan(0, read));
            if (!Hand(batch, queue))
            {
                return;
            }
        }

        splitter.End();
        Hand(batch, queue);
    }

    private static bool Hand(List<string> batch, BoundedLineQueue queue)
    {
        if (batch.Count == 0)
        {
            return true;
        }

        var added = queue.AddRange(batch);
        batch.Clear();
        return added;
    }
}
