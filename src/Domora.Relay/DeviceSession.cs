using System.Buffers;
using System.IO.Pipelines;
using System.Text;

namespace Domora.Relay;

/// <summary>One frame queued for a device, its line feed included.</summary>
internal readonly record struct DeviceLine(byte[] Bytes) : IQueuedBytes
{
    /// <inheritdoc/>
    public int ByteCount => Bytes.Length;
}

/// <summary>
/// One connected device: its name for the log, the code it registered under, and its outgoing frames, queued in bytes
/// and written by one sender so frames never interleave. A device that reads nothing for the stall limit is
/// disconnected with one log line.
/// </summary>
internal sealed class DeviceSession
{
    private readonly PipeWriter _output;
    private readonly OutboundQueue<DeviceLine> _outbox;

    public DeviceSession(string name, PipeWriter output, RelayOptions options, RelayLog log, Action<long> giveUp)
    {
        Name = name;
        _output = output;
        _outbox = new OutboundQueue<DeviceLine>(options.QueueBytes, options.StallTimeout, held =>
        {
            log.Write($"device {name} stopped reading: {held} bytes waited {options.StallTimeout.TotalSeconds:0.###} s; disconnected it");
            giveUp(held);
        });
    }

    /// <summary>How the log names this connection.</summary>
    public string Name { get; }

    /// <summary>The code this device registered under, or null before it registered.</summary>
    public string? Code { get; private set; }

    /// <summary>The code as a JSON string, for the messages that carry it to pages.</summary>
    public byte[] CodeJson { get; private set; } = [];

    /// <summary>Sets or clears the code this device is known by.</summary>
    public void SetCode(string? code)
    {
        Code = code;
        CodeJson = code is null ? [] : PageMessages.CodeJson(code);
    }

    /// <summary>Queues one single-line frame and its line feed; false when the device has gone or was given up on.</summary>
    public ValueTask<bool> SendLineAsync(string line) => _outbox.EnqueueAsync(new DeviceLine(Encoding.UTF8.GetBytes(line + "\n")));

    /// <summary>Writes queued frames until the connection ends.</summary>
    public async Task PumpAsync()
    {
        var batch = new List<DeviceLine>();
        try
        {
            while (_outbox.TryTake(batch, out var ready))
            {
                if (batch.Count == 0)
                {
                    await ready;
                    continue;
                }

                foreach (var frame in batch)
                {
                    // One flush per frame: room is made as each goes out, so a device that reads slowly but steadily is
                    // never taken for a stalled one.
                    _output.Write(frame.Bytes);
                    var flushed = await _output.FlushAsync();
                    _outbox.Sent(frame.ByteCount);
                    if (flushed.IsCompleted || flushed.IsCanceled)
                    {
                        return;
                    }
                }

                batch.Clear();
            }
        }
        catch (Exception e) when (e is OperationCanceledException or InvalidOperationException or IOException)
        {
            // The connection ended under the writer; the reader reports it.
        }
    }

    /// <summary>Stops the sender, lets go of whatever was queued, and releases a write waiting on a device that reads nothing.</summary>
    public void Close()
    {
        _outbox.Close();
        _output.CancelPendingFlush();
    }
}
