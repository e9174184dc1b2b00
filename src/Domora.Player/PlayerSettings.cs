using System.Globalization;
using Domora.Engine.IO;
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
    public bool Headless { get; init; }

    public HostKind Host { get; init; } = HostKind.Demo;

    /// <summary>The script file when <see cref="Host"/> is <see cref="HostKind.Script"/>.</summary>
    public string? HostScript { get; init; }

    public LogFormat LogFormat { get; init; } = LogFormat.Text;

    /// <summary>Exact number of frames to run, then quit; null runs until told to stop.</summary>
    public int? Frames { get; init; }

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

    public const int DefaultMaxLineBytes = 8 * 1024 * 1024;

    /// <summary>Time per frame for handing queued host calls to the bridge, in milliseconds.</summary>
    public double HostCallBudgetMs { get; init; } = DefaultHostCallBudgetMs;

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

    public const string Usage = """
        Usage: Domora.Player [options]
          --headless              run without a window (frames paced at 60 per second)
          --host demo|stdio|FILE  the simulated host: the built-in demo (default), standard input/output,
                                  or a script file of timed call requests ("SECONDS JSON" per line)
          --log-format text|json  log lines on standard error as text (default) or one JSON object per line
          --frames N              run exactly N frames, then quit
          --size WxH              window (or headless screen) size in pixels, default 1280x720
          --screenshot FILE       write a PNG of the last presented frame (window only: refused with --headless)
          --platform NAME         platform identity: LinuxPlayer (default), Android, IPhonePlayer, WindowsPlayer, ...
          --msaa 0|2|4|8          samples per pixel for anti-aliased edges (default 4; 0 turns it off)
          --max-line-bytes N      longest accepted stdio host input line in bytes (default 8388608, 8 MiB;
                                  at most 1000000000); a longer line is refused with one log line and skipped
          --host-budget-ms MS     time per frame for handling queued host calls (default 5)
          --frame-stats           headless: log frame count, worst frame time, host calls per second and
                                  peak memory at exit
          --relay HOST:PORT       the development relay the link client connects to, default 127.0.0.1:8888
          --no-relay              leave the link client switched off
          --render continuous|on-demand
                                  draw every frame, or only frames with something new (default on-demand)
          --report-frames         log frames drawn/skipped and mean/worst frame work once a second (window or headless)
                                  (also DOMORA_REPORT_FRAMES=1)
          --record FILE           write all host traffic both ways, with times, as JSON lines (replay with --host FILE)
          --input FILE            play timed pointer, wheel and key records (JSON lines) into the window
          --feature-demos         add the render features' demo objects (outlined cube, segment, polygons, x-ray) beside the house
          --device-id TEXT        the device identifier the relay link registers under (its last four characters are
                                  the code), so two players on one machine pair apart; default: the one kept per user
          --help                  this text
        """;

    /// <summary>Parses the command line; throws <see cref="ArgumentException"/> with a message naming the bad option.</summary>
    public static PlayerSettings Parse(IReadOnlyList<string> args)
    {
        var s = new PlayerSettings();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--headless":
                    s = s with { Headless = true };
                    break;
                case "--record":
                    s = s with { Record = Value(args, ref i, arg) };
                    break;
                case "--input":
                    s = s with { InputScript = Value(args, ref i, arg) };
                    break;
                case "--feature-demos":
                    s = s with { FeatureDemos = true };
                    break;
                case "--device-id":
                    var id = Value(args, ref i, arg);
                    if (id.Length == 0 || id.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
                    {
                        throw new ArgumentException($"--device-id takes a text without spaces, not \"{id}\"");
                    }

                    s = s with { DeviceId = id };
                    break;
                case "--help" or "-h":
                    s = s with { ShowHelp = true };
                    break;
                case "--host":
                    var host = Value(args, ref i, arg);
                    s = host switch
                    {
                        "demo" => s with { Host = HostKind.Demo },
                        "stdio" => s with { Host = HostKind.Stdio },
                        _ => s with { Host = HostKind.Script, HostScript = host },
                    };
                    break;
                case "--log-format":
                    s = Value(args, ref i, arg) switch
                    {
                        "text" => s with { LogFormat = LogFormat.Text },
                        "json" => s with { LogFormat = LogFormat.Json },
                        var other => throw new ArgumentException($"--log-format takes text or json, not \"{other}\""),
                    };
                    break;
                case "--frames":
                    var frames = Value(args, ref i, arg);
                    if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    {
                        throw new ArgumentException($"--frames takes a positive whole number, not \"{frames}\"");
                    }

                    s = s with { Frames = n };
                    break;
                case "--size":
                    var (w, h) = ParseSize(Value(args, ref i, arg));
                    s = s with { Width = w, Height = h };
                    break;
                case "--screenshot":
                    s = s with { Screenshot = Value(args, ref i, arg) };
                    break;
                case "--max-line-bytes":
                    var bytes = Value(args, ref i, arg);
                    if (!int.TryParse(bytes, NumberStyles.None, CultureInfo.InvariantCulture, out var max) || max <= 0 || max > LineSplitter.LargestMaxLineBytes)
                    {
                        throw new ArgumentException($"--max-line-bytes takes a positive whole number of bytes up to {LineSplitter.LargestMaxLineBytes}, not \"{bytes}\"");
                    }

                    s = s with { MaxLineBytes = max };
                    break;
                case "--host-budget-ms":
                    var budget = Value(args, ref i, arg);
                    if (!double.TryParse(budget, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var ms) || !(ms > 0) || ms > 1000)
                    {
                        throw new ArgumentException($"--host-budget-ms takes milliseconds above 0 and up to 1000, not \"{budget}\"");
                    }

                    s = s with { HostCallBudgetMs = ms };
                    break;
                case "--frame-stats":
                    s = s with { FrameStats = true };
                    break;
                case "--platform":
                    s = s with { Platform = ParsePlatform(Value(args, ref i, arg)) };
                    break;
                case "--msaa":
                    s = Value(args, ref i, arg) switch
                    {
                        "0" => s with { Msaa = 0 },
                        "2" => s with { Msaa = 2 },
                        "4" => s with { Msaa = 4 },
                        "8" => s with { Msaa = 8 },
                        var other => throw new ArgumentException($"--msaa takes 0, 2, 4 or 8, not \"{other}\""),
                    };
                    break;
                case "--relay":
                    var (relayHost, relayPort) = ParseRelay(Value(args, ref i, arg));
                    s = s with { RelayHost = relayHost, RelayPort = relayPort };
                    break;
                case "--no-relay":
                    s = s with { RelayEnabled = false };
                    break;
                case "--render":
                    s = Value(args, ref i, arg) switch
                    {
                        "continuous" => s with { RenderContinuously = true },
                        "on-demand" => s with { RenderContinuously = false },
                        var other => throw new ArgumentException($"--render takes continuous or on-demand, not \"{other}\""),
                    };
                    break;
                case "--report-frames":
                    s = s with { ReportFrames = true };
                    break;
                default:
                    throw new ArgumentException($"unknown option \"{arg}\" (see --help)");
            }
        }

        if (s.Headless && s.Screenshot is not null)
        {
            throw new ArgumentException("--screenshot needs the window: a headless run draws nothing to take it from");
        }

        return s;
    }

    /// <summary>The log format the command line asks for, read leniently so a bad command line can still be reported in it.</summary>
    public static LogFormat LogFormatIn(IReadOnlyList<string> args)
    {
        var at = args.ToList().LastIndexOf("--log-format");
        return at >= 0 && at + 1 < args.Count && args[at + 1] == "json" ? LogFormat.Json : LogFormat.Text;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count)
        {
            throw new ArgumentException($"{option} needs a value");
        }

        return args[++i];
    }

    private static (int Width, int Height) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is > 0 and <= 16384 && h is > 0 and <= 16384)
        {
            return (w, h);
        }

        throw new ArgumentException($"--size takes WIDTHxHEIGHT in pixels, such as 1280x720, not \"{text}\"");
    }

    private static (string Host, int Port) ParseRelay(string text)
    {
        var colon = text.LastIndexOf(':');
        if (colon > 0
            && int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            && port is > 0 and <= 65535)
        {
            var host = text[..colon];
            if (host.StartsWith('[') && host.EndsWith(']'))
            {
                host = host[1..^1];
            }

            if (host.Length > 0)
            {
                return (host, port);
            }
        }

        throw new ArgumentException($"--relay takes HOST:PORT, such as 127.0.0.1:8888, not \"{text}\"");
    }

    private static RuntimePlatform ParsePlatform(string name)
    {
        var alias = name.ToLowerInvariant() switch
        {
            "windows" => "WindowsPlayer",
            "ios" or "iphone" => "IPhonePlayer",
            "linux" => "LinuxPlayer",
            "osx" or "macos" => "OSXPlayer",
            _ => name,
        };
        if (RuntimePlatformNames.TryParse(alias, out var platform))
        {
            return platform;
        }

        var known = string.Join(", ", Enum.GetNames<RuntimePlatform>());
        throw new ArgumentException($"--platform takes one of {known}, not \"{name}\"");
    }
}
