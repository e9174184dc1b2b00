using System.Net.Sockets;
using System.Net.WebSockets;
using System.Runtime.CompilerServices;

namespace Domora.Benchmarks;

/// <summary>
/// One batch of mirrored calls through a relay: the device writes its frames while the page reads
/// whole messages until every call of the batch has arrived, each once and in order.
/// </summary>
internal static class RelayCallPump
{
    public static async Task DeliverAsync(TcpClient device, byte[] frames, ClientWebSocket page, byte[] receive, SequenceCheck sequences, int first, int calls)
    {
        var writing = device.GetStream().WriteAsync(frames).AsTask();
        sequences.Next = first;
        while (sequences.Next < first + calls)
        {
            var length = await ReceiveMessageAsync(page, receive);
            sequences.Read(receive.AsSpan(0, length));
        }

        await writing;
    }

    /// <summary>Receives one whole message into <paramref name="receive"/> and returns its length.</summary>
    // Pooled, so the client's own waits do not count as allocations of the relay.
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public static async ValueTask<int> ReceiveMessageAsync(ClientWebSocket page, byte[] receive)
    {
        var length = 0;
        while (true)
        {
            var part = await page.ReceiveAsync(receive.AsMemory(length), CancellationToken.None);
            length += part.Count;
            if (part.EndOfMessage)
            {
                return length;
            }
        }
    }
}
