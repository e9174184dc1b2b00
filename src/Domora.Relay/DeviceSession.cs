using System.IO.Pipelines;
using System.Text;

namespace Domora.Relay;

/// <summary>One connected device: its name for the log, the code it registered under, and its serialised writer.</summary>
internal sealed class DeviceSession(string name, PipeWriter output)
{
    private readonly SemaphoreSlim _writeLock = new(1, 1);

    /// <summary>How the log names this connection.</summary>
    public string Name { get; } = name;

    /// <summary>The code this device registered under, or null before it registered.</summary>
    public string? Code { get; set; }

    /// <summary>Writes one single-line frame and its line feed; frames never interleave.</summary>
    public async Task SendLineAsync(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        await _writeLock.WaitAsync();
        try
        {
            await output.WriteAsync(bytes);
        }
        finally
        {
            _writeLock.Release();
        }
    }
}
