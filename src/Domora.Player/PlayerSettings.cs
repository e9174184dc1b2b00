using Domora.Engine.Logging;
using Domora.Engine.Platform;

namespace Domora.Player;

/// <summary>Where the simulated host's calls come from.</summary>
public enum HostKind
{
    /// <summary>The built-in demo session.</summary>
    Demo,

    /// <summary>One call request per standard-input line; outbound texts on standard output.</summary>
    Stdio,

    /// <summary>A file of timed call requests.</summary>
    Script,
}

/// <summary>Every command-line option the player reads, in one place (the environment is read by <see cref="EnvironmentVariables"/>).</summary>
public sealed record PlayerSettings
{
    /// <summary>
    /// Decides which path Program takes and which start-up profile file ProcessSetUp uses.
    /// </summary>
    public bool Headless { get; init; }

    /// <summary>
    /// Script needs HostScript set as well. Parse sets the two together, and code that builds a
    /// record by hand must do the same, since PlayerRun.CreateHost loads that file.
    /// </summary>
    public HostKind Host { get; init; } = HostKind.Demo;

    /// <summary>The script file when <see cref="Host"/> is <see cref="HostKind.Script"/>.</summary>
    public string? HostScript { get; init; }

    /// <summary>
    /// ProcessSetUp reads this once, when it creates the log sink.
    /// </summary>
    public LogFormat LogFormat { get; init; } = LogFormat.Text;

    /// <summary>Exact number of frames to run, then quit; null runs until told to stop.</summary>
    public int? Frames { get; init; }

    /// <summary>
    /// Parse keeps both dimensions within 1 to 16384; the initialiser itself checks nothing, so
    /// that range holds only for parsed settings.
    /// </summary>
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>PNG of the last presented frame.</summary>
    public string? Screenshot { get; init; }

    public RuntimePlatform Platform { get; init; } = RuntimePlatform.LinuxPlayer;

    /// <summary>Multisampling of the window's frame: 0 (off), 2, 4 or 8 samples per pixel.</summary>
    public int Msaa { get; init; } = 4;

    /// <summary>Whether the window draws every frame (continuous) or only frames with something new (on-demand, the default).</summary>
    public bool RenderContinuously { get; init; }

    /// <summary>Whether the window writes its frames drawn and skipped and the frame work once a second (also DOMORA_REPORT_FRAMES=1).</summary>
    public bool ReportFrames { get; init; } = EnvironmentVariables.Process.ReportFrames;

    public bool ShowHelp { get; init; }

    /// <summary>Longest accepted host input line in bytes; longer lines are refused and skipped.</summary>
    public int MaxLineBytes { get; init; } = DefaultMaxLineBytes;

    /// <summary>
    /// Comes to 8388608, a figure the Usage text repeats by hand, so change both together.
    /// </summary>
    public const int DefaultMaxLineBytes = 8 * 1024 * 1024;

    /// <summary>Time per frame for handing queued host calls to the bridge, in milliseconds.</summary>
    public double HostCallBudgetMs { get; init; } = DefaultHostCallBudgetMs;

    /// <summary>
    /// Also written out in Usage; Parse accepts values above 0 and up to 1000.
    /// </summary>
    public const double DefaultHostCallBudgetMs = 5;

    /// <summary>Log frame and host-call figures at exit (headless).</summary>
    public bool FrameStats { get; init; }

    /// <summary>The development relay the link client connects to.</summary>
    public string RelayHost { get; init; } = "127.0.0.1";

    public int RelayPort { get; init; } = 8888;

    /// <summary>False leaves the link client switched off.</summary>
    public bool RelayEnabled { get; init; } = true;

    /// <summary>A file to record all host traffic into (JSON lines), or null.</summary>
    public string? Record { get; init; }

    /// <summary>A file of timed input records to play into the window, or null.</summary>
    public string? InputScript { get; init; }

    /// <summary>Whether the start scene carries the render features' demo objects besides the house.</summary>
    public bool FeatureDemos { get; init; }

    /// <summary>The device identifier the link client registers under, instead of the one kept in the user's folder (development).</summary>
    public string? DeviceId { get; init; }

    /// <summary>The usage text, made from the options table (<see cref="PlayerOptions"/>).</summary>
    public static string Usage => PlayerOptions.Table.Usage;

    /// <summary>Parses the command line; throws <see cref="ArgumentException"/> with a message naming the bad option.</summary>
    public static PlayerSettings Parse(IReadOnlyList<string> args)
    {
        var s = PlayerOptions.Table.Parse(args, new PlayerSettings());
        if (s.Headless && s.Screenshot is not null)
        {
            throw new ArgumentException("--screenshot needs the window: a headless run draws nothing to take it from");
        }

        return s;
    }

    /// <summary>The log format the command line asks for, read leniently so a bad command line can still be reported in it.</summary>
    public static LogFormat LogFormatIn(IReadOnlyList<string> args)
    {
        // Takes the last occurrence because the last one wins in Parse too. A missing or unknown
        // value falls back to text instead of throwing, as this runs while another error is being
        // reported.
        var at = args.ToList().LastIndexOf("--log-format");
        return at >= 0 && at + 1 < args.Count && args[at + 1] == "json" ? LogFormat.Json : LogFormat.Text;
    }
}
