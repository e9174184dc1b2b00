using Domora.Engine.Logging;

namespace Domora.Player;

/// <summary>
/// What the process sets up before its first log line: the start-up profile, UTF-8 console output and
/// the log sink on standard error. It takes milliseconds of runtime and console initialisation, so it
/// runs on a thread of its own while the main thread opens the window; whoever logs first waits for it
/// with <see cref="Wait"/>.
/// </summary>
internal sealed class ProcessSetUp : IDisposable
{
    private readonly Thread _thread;
    private IDisposable? _sink;

    private ProcessSetUp(PlayerSettings settings)
    {
        _thread = new Thread(() => SetUp(settings)) { Name = "Process set-up" };
        _thread.Start();
    }

    public static ProcessSetUp Start(PlayerSettings settings) => new(settings);

    /// <summary>Returns once the log sink is installed.</summary>
    public void Wait() => _thread.Join();

    public void Dispose()
    {
        Wait();
        _sink?.Dispose();
    }

    private void SetUp(PlayerSettings settings)
    {
        // The methods a run compiles on its way to the first frame are compiled ahead on background
        // threads in later runs; the two modes take different paths.
        StartupProfile.Start(settings.Headless ? "headless.jitprofile" : "window.jitprofile");
        Console.OutputEncoding = System.Text.Encoding.UTF8;
        // Buffered: the log flushes once per frame, on error entries and when the process ends.
        var stderr = new StreamWriter(Console.OpenStandardError(), new System.Text.UTF8Encoding(false), bufferSize: 64 * 1024);
        _sink = Log.AddSink(new TextWriterLogSink(stderr, settings.LogFormat));
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Log.Flush();
        AppDomain.CurrentDomain.UnhandledException += (_, _) => Log.Flush();
    }
}
