namespace Domora.Relay.Tests;

/// <summary>What a process holds, read from /proc, and its highest reading while a test runs.</summary>
public sealed class ProcessMemory : IAsyncDisposable
{
    private readonly int _pid;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _sampler;

    private ProcessMemory(int pid)
    {
        _pid = pid;
        Start = ResidentMiB(pid);
        Peak = Start;
        _sampler = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                Peak = Math.Max(Peak, ResidentMiB(_pid));
                await Task.Delay(10);
            }
        });
    }

    /// <summary>Resident memory when watching began, in MiB.</summary>
    public double Start { get; }

    /// <summary>Highest resident memory seen so far, in MiB.</summary>
    public double Peak { get; private set; }

    /// <summary>Resident memory now, in MiB.</summary>
    public double Now => ResidentMiB(_pid);

    /// <summary>Starts sampling the process every 10 ms.</summary>
    public static ProcessMemory Watch(int pid) => new(pid);

    /// <summary>Resident set size of a process, in MiB.</summary>
    public static double ResidentMiB(int pid)
    {
        var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0]) / 1024.0;
    }

    /// <summary>Waits up to <paramref name="wait"/> for resident memory to fall to <paramref name="mib"/> or below; returns the last reading.</summary>
    public async Task<double> SettlesBelowAsync(double mib, TimeSpan wait)
    {
        var deadline = DateTime.UtcNow + wait;
        var now = Now;
        while (now > mib && DateTime.UtcNow < deadline)
        {
            await Task.Delay(100);
            now = Now;
        }

        return now;
    }

    /// <inheritdoc/>
    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _sampler;
    }
}
