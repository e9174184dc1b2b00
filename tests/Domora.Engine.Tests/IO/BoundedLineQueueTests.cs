/*
 * Checks a queue that passes lines between threads and is bounded both by line count and by total
 * characters. Add blocks at the bound until lines are taken or the queue is completed. A consumer
 * takes lines by TryTake or Drain until IsDone, which needs both completion and an empty queue.
 * The threaded tests limit their joins to five seconds, so a stuck writer fails the test.
 */
using Domora.Engine.IO;

namespace Domora.Engine.Tests.IO;

public sealed class BoundedLineQueueTests
{
    /// <summary>
    /// Every line has 5 characters, so 1000 characters leave the limit of 4 lines to decide, while
    /// 10 characters admit only 2 lines.
    /// </summary>
    [Theory]
    [InlineData(4, 1000, 4)]
    [InlineData(100, 10, 2)]
    public void AWriterWaitsAtTheBoundAndGoesOnWhenLinesAreTaken(int maxLines, long maxChars, int admitted)
    {
        var queue = new BoundedLineQueue(maxLines, maxChars);
        var written = 0;
        var writer = new Thread(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                queue.Add($"{i:D4}x");
                Interlocked.Increment(ref written);
            }

            queue.Complete();
        });
        writer.Start();

        // The writer fills the queue to its bound, then waits there.
        Assert.True(SpinWait.SpinUntil(() => queue.Count == admitted, TimeSpan.FromSeconds(5)));
        // Gives a writer that ignored the bound time to run past it. The counter rises only after
        // Add returns, so the waiting line is not in it.
        Thread.Sleep(50);
        Assert.Equal(admitted, Volatile.Read(ref written));

        var taken = new List<string>();
        while (!queue.IsDone)
        {
            if (queue.TryTake(out var line))
            {
                taken.Add(line);
                // The shared queue at its bound plus at most one batch the consumer took out of it.
                Assert.True(queue.Count <= 2 * admitted);
            }
        }

        Assert.True(writer.Join(TimeSpan.FromSeconds(5)));
        Assert.Equal(Enumerable.Range(0, 1000).Select(i => $"{i:D4}x"), taken);
    }

    /// <summary>
    /// The line has 21 characters against a bound of 4. Were it not let into an empty queue, its
    /// writer would wait forever.
    /// </summary>
    [Fact]
    public void ALineLongerThanTheLengthBoundPassesAnEmptyQueue()
    {
        var queue = new BoundedLineQueue(10, 4);
        Assert.True(queue.Add("much longer than four"));
        Assert.True(queue.TryTake(out var line));
        Assert.Equal("much longer than four", line);
    }

    [Fact]
    public void CompletingReleasesAWaitingWriterAndKeepsTheQueuedLines()
    {
        var queue = new BoundedLineQueue(1, 100);
        queue.Add("kept");
        // Starts as true so that false can only come from the Add that was refused.
        var result = true;
        var writer = new Thread(() => result = queue.Add("refused"));
        writer.Start();
        Thread.Sleep(50);
        queue.Complete();

        Assert.True(writer.Join(TimeSpan.FromSeconds(5)));
        Assert.False(result);
        Assert.False(queue.IsDone);
        Assert.True(queue.TryTake(out var line));
        Assert.Equal("kept", line);
        Assert.True(queue.IsDone);
    }

    [Fact]
    public void DrainHandsOverInOrderWithinItsBudgetAndAtLeastOneLine()
    {
        var queue = new BoundedLineQueue();
        for (var i = 0; i < 10; i++)
        {
            queue.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        var seen = new List<string>();
        // The first line takes 5 ms and uses up the 1 ms budget, so one line is handed over. The
        // next call stops by its condition at three seen, after two more, which leaves seven and
        // then none.
        Assert.Equal(1, queue.Drain(l => { seen.Add(l); Thread.Sleep(5); }, TimeSpan.FromMilliseconds(1)));
        Assert.Equal(2, queue.Drain(seen.Add, TimeSpan.FromSeconds(5), () => seen.Count >= 3));
        Assert.Equal(7, queue.Drain(seen.Add, TimeSpan.FromSeconds(5)));
        Assert.Equal(0, queue.Drain(seen.Add, TimeSpan.FromSeconds(5)));
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), seen);
    }
}
