using System.Diagnostics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Domora.Player.Hosts;

/// <summary>
/// Writes all host traffic, both ways, as JSON lines: {"t": seconds since the session began, "dir":
/// "in" (a call request to the module) or "out" (a text the module sent), "text": the text}. A file
/// of such lines replays with --host.
/// </summary>
public sealed class HostTrafficRecorder : IDisposable
{
    private readonly Lock _gate = new();
    private readonly StreamWriter _writer;
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public HostTrafficRecorder(string path)
    {
        _writer = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public void Inbound(string callRequest) => Write("in", callRequest);

    public void Outbound(string text) => Write("out", text);

    public void Dispose()
    {
        lock (_gate)
        {
            _writer.Dispose();
        }
    }

    // Host sessions deliver from their reader threads; the module sends from the main thread.
    private void Write(string direction, string text)
    {
        var line = new JObject { ["t"] = Math.Round(_clock.Elapsed.TotalSeconds, 4), ["dir"] = direction, ["text"] = text }.ToString(Formatting.None);
        lock (_gate)
        {
            _writer.WriteLine(line);
        }
    }
}
