/*
 * Runs the reader that splits a stream into lines and adds them to a bounded queue, once against a
 * live consumer and once against a queue already completed.
 */
using System.Text;
using Domora.Engine.IO;

namespace Domora.Engine.Tests.IO;

public sealed class QueuedLineReaderTests
{
    [Fact]
    public void ReadsAStreamIntoTheQueueInOrderWithRefusalsReportedAndALastLineWithoutFeed()
    {
        var text = "\uFEFF" + string.Concat(Enumerable.Range(0, 5000).Select(i => $"line {i}\n")) + new string('x', 50) + "\nend";
        var queue = new BoundedLineQueue(maxLines: 100, maxChars: 10_000);
        var refused = new List<long>();
        var reader = new Thread(() =>
        {
            QueuedLineReader.ReadToEnd(new MemoryStream(Encoding.UTF8.GetBytes(text)), 20, queue, refused.Add);
            // ReadToEnd leaves completion to its caller; without this call the consuming loop
            // would never see IsDone.
            queue.Complete();
        });
        reader.Start();

        var lines = new List<string>();
        while (!queue.IsDone)
        {
            queue.Drain(lines.Add, TimeSpan.FromMilliseconds(1));
            Assert.True(queue.Count <= 100 + 256);
        }

        Assert.True(reader.Join(TimeSpan.FromSeconds(5)));
        Assert.Equal(Enumerable.Range(0, 5000).Select(i => $"line {i}").Append("end"), lines);
        Assert.Equal([50L], refused);
    }

    [Fact]
    public void StopsReadingOnceTheQueueIsCompleted()
    {
        var queue = new BoundedLineQueue(maxLines: 1, maxChars: 100);
        queue.Complete();
        var input = new MemoryStream(Encoding.UTF8.GetBytes("a\nb\n"));
        // Runs on the test's own thread with nobody taking lines, so a reader that waited for room
        // here would hang the test.
        QueuedLineReader.ReadToEnd(input, 10, queue, _ => { });
        Assert.True(queue.IsDone);
    }
}
