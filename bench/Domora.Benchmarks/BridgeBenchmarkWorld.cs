using Domora.Engine.HostApp;
using Domora.Engine.Hosting;
using Domora.Engine.Logging;

namespace Domora.Benchmarks;

/// <summary>
/// A headless engine for the bridge benchmarks: log entries go to a sink that drops them (so every
/// text is still built) and host calls go to a channel that drops them.
/// </summary>
internal sealed class BridgeBenchmarkWorld : IDisposable
{
    private readonly HeadlessFrameRunner _host = new(captureLog: false);
    private readonly IDisposable _sink = Log.AddSink(new NullLogSink());

    public BridgeBenchmarkWorld() => HostChannel.Install(new DroppingHostChannel());

    public HeadlessFrameRunner Host => _host;

    public void Dispose()
    {
        HostChannel.Install(null);
        _sink.Dispose();
        _host.Dispose();
    }

    private sealed class NullLogSink : ILogSink
    {
        public void Write(in LogEntry entry)
        {
        }
    }

    private sealed class DroppingHostChannel : IHostChannel
    {
        public void CallStatic(string className, string methodName, string argument)
        {
        }
    }
}
