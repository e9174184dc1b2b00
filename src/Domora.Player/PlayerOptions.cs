/*
 * Turns the player's command line into settings, one option at a time. PlayerSettings.Parse hands
 * the table a default PlayerSettings; each row's function takes the settings so far and gives back
 * a changed copy, or throws ArgumentException quoting the refused value. Values that need more
 * than a short test go through the private parsers at the end, which throw in the same way. A row
 * judges only its own value: the clash of --headless with --screenshot is checked in
 * PlayerSettings.Parse after all rows have run.
 */
using System.Globalization;
using Domora.Engine.CommandLine;
using Domora.Engine.IO;
using Domora.Engine.Logging;
using Domora.Engine.Platform;

namespace Domora.Player;

/// <summary>The player's command-line options, one row each: the parsing and the usage text both come from this table (the README's options table is checked against it).</summary>
internal static class PlayerOptions
{
    /// <summary>
    /// Defaults named in the help texts are plain words; the real ones are the initialisers in
    /// PlayerSettings, so change both together. Numbers are read in the invariant culture, and
    /// whole numbers with NumberStyles.None, so signs, spaces and separators are refused: "+5"
    /// fails for --frames. Any --host value other than demo or stdio counts as a script path, so a
    /// misspelt "studio" is accepted here and fails only when the script is loaded.
    /// PlayerSettings.LogFormatIn looks for "--log-format" and "json" by itself and must follow any
    /// renaming of them.
    /// </summary>
    public static readonly CommandLineTable<PlayerSettings> Table = new("Usage: Domora.Player [options]",
    [
        CommandOption<PlayerSettings>.Switch("--headless", "run without a window (frames paced at 60 per second)", s => s with { Headless = true }),
        CommandOption<PlayerSettings>.Valued("--host", "demo|stdio|FILE", "the simulated host: the built-in demo (default), standard input/output,\nor a script file of timed call requests (\"SECONDS JSON\" per line)", (s, host) => host switch
        {
            "demo" => s with { Host = HostKind.Demo },
            "stdio" => s with { Host = HostKind.Stdio },
            _ => s with { Host = HostKind.Script, HostScript = host },
        }),
        CommandOption<PlayerSettings>.Valued("--log-format", "text|json", "log lines on standard error as text (default) or one JSON object per line", (s, format) => format switch
        {
            "text" => s with { LogFormat = LogFormat.Text },
            "json" => s with { LogFormat = LogFormat.Json },
            _ => throw new ArgumentException($"--log-format takes text or json, not \"{format}\""),
        }),
        CommandOption<PlayerSettings>.Valued("--frames", "N", "run exactly N frames, then quit", (s, frames) =>
            int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                ? s with { Frames = n }
                : throw new ArgumentException($"--frames takes a positive whole number, not \"{frames}\"")),
        CommandOption<PlayerSettings>.Valued("--size", "WxH", "window (or headless screen) size in pixels, default 1280x720", (s, size) =>
        {
            // A bad size throws before the copy is made, so width and height change together or
            // not at all.
            var (w, h) = ParseSize(size);
            return s with { Width = w, Height = h };
        }),
        CommandOption<PlayerSettings>.Valued("--screenshot", "FILE", "write a PNG of the last presented frame (window only: refused with --headless)", (s, path) => s with { Screenshot = path }),
        CommandOption<PlayerSettings>.Valued("--platform", "NAME", "platform identity: LinuxPlayer (default), Android, IPhonePlayer, WindowsPlayer, ...", (s, name) => s with { Platform = ParsePlatform(name) }),
        CommandOption<PlayerSettings>.Valued("--msaa", "0|2|4|8", "samples per pixel for anti-aliased edges (default 4; 0 turns it off)", (s, samples) => samples switch
        {
            "0" or "2" or "4" or "8" => s with { Msaa = int.Parse(samples, CultureInfo.InvariantCulture) },
            _ => throw new ArgumentException($"--msaa takes 0, 2, 4 or 8, not \"{samples}\""),
        }),
        CommandOption<PlayerSettings>.Valued("--max-line-bytes", "N", "longest accepted stdio host input line in bytes (default 8388608, 8 MiB;\nat most 1000000000); a longer line is refused with one log line and skipped", (s, bytes) =>
            int.TryParse(bytes, NumberStyles.None, CultureInfo.InvariantCulture, out var max) && max > 0 && max <= LineSplitter.LargestMaxLineBytes
                ? s with { MaxLineBytes = max }
                : throw new ArgumentException($"--max-line-bytes takes a positive whole number of bytes up to {LineSplitter.LargestMaxLineBytes}, not \"{bytes}\"")),
        CommandOption<PlayerSettings>.Valued("--host-budget-ms", "MS", "time per frame for handling queued host calls (default 5)", (s, budget) =>
            double.TryParse(budget, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var ms) && ms > 0 && ms <= 1000
                ? s with { HostCallBudgetMs = ms }
                : throw new ArgumentException($"--host-budget-ms takes milliseconds above 0 and up to 1000, not \"{budget}\"")),
        CommandOption<PlayerSettings>.Switch("--frame-stats", "headless: log frame count, worst frame time, host calls per second and\npeak memory at exit", s => s with { FrameStats = true }),
        CommandOption<PlayerSettings>.Valued("--relay", "HOST:PORT", "the development relay the link client connects to, default 127.0.0.1:8888", (s, relay) =>
        {
            // Sets only the address. RelayEnabled is left alone, so --relay together with
            // --no-relay keeps the link off, whichever comes first.
            var (host, port) = ParseRelay(relay);
            return s with { RelayHost = host, RelayPort = port };
        }),
        CommandOption<PlayerSettings>.Switch("--no-relay", "leave the link client switched off", s => s with { RelayEnabled = false }),
        CommandOption<PlayerSettings>.Valued("--render", "continuous|on-demand", "draw every frame, or only frames with something new (default on-demand)", (s, mode) => mode switch
        {
            "continuous" => s with { RenderContinuously = true },
            "on-demand" => s with { RenderContinuously = false },
            _ => throw new ArgumentException($"--render takes continuous or on-demand, not \"{mode}\""),
        }),
        CommandOption<PlayerSettings>.Switch("--report-frames", "log frames drawn/skipped and mean/worst frame work once a second (window or headless)\n(also DOMORA_REPORT_FRAMES=1)", s => s with { ReportFrames = true }),
        CommandOption<PlayerSettings>.Valued("--record", "FILE", "write all host traffic both ways, with times, as JSON lines (replay with --host FILE)", (s, path) => s with { Record = path }),
        CommandOption<PlayerSettings>.Valued("--input", "FILE", "play timed pointer, wheel and key records (JSON lines) into the window", (s, path) => s with { InputScript = path }),
        CommandOption<PlayerSettings>.Switch("--feature-demos", "add the render features' demo objects (outlined cube, segment, polygons, x-ray) beside the house", s => s with { FeatureDemos = true }),
        CommandOption<PlayerSettings>.Valued("--device-id", "TEXT", "the device identifier the relay link registers under (its last four characters are\nthe code), so two players on one machine pair apart; default: the one kept per user", (s, id) =>
            id.Length > 0 && !id.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))
                ? s with { DeviceId = id }
                : throw new ArgumentException($"--device-id takes a text without spaces, not \"{id}\"")),
        CommandOption<PlayerSettings>.Switch("--help", "this text", s => s with { ShowHelp = true }, "-h"),
    ]);

    /// <summary>
    /// Gives both sides within 1 to 16384 or throws; it never returns a partly read size.
    /// </summary>
    private static (int Width, int Height) ParseSize(string text)
    {
        // "1280x720" gives two parts; "1280" gives one and "1x2x3" three, both refused by the
        // length test below. "x720" gives an empty first part, which fails as a number.
        var parts = text.Split('x', 'X');
        // The length test must come first, since it guards the indexing. TryParse returns false
        // for a number too large for int, so overflow ends in the same message as other bad text;
        // "0x720" parses but fails the range.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is > 0 and <= 16384 && h is > 0 and <= 16384)
        {
            return (w, h);
        }

        throw new ArgumentException($"--size takes WIDTHxHEIGHT in pixels, such as 1280x720, not \"{text}\"");
    }

    /// <summary>
    /// Splits the text into a host, without IPv6 brackets, and a port from 1 to 65535. The host is
    /// only checked for being non-empty, not looked up.
    /// </summary>
    private static (string Host, int Port) ParseRelay(string text)
    {
        // The last colon is the separator because an IPv6 host has colons of its own: "[::1]:8888"
        // splits at index 5 into "[::1]" and "8888".
        var colon = text.LastIndexOf(':');
        // Above 0 rules out both a missing colon (-1) and an empty host such as ":8888" (0). With
        // "localhost:" the port text is empty and TryParse fails.
        if (colon > 0
            && int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            && port is > 0 and <= 65535)
        {
            var host = text[..colon];
            // The brackets only set an IPv6 address apart from its port, so "[::1]" becomes "::1".
            // Both must be present, which also means at least two characters, so the slice stays
            // in range.
            if (host.StartsWith('[') && host.EndsWith(']'))
            {
                host = host[1..^1];
            }

            // Needed after the brackets are gone: "[]:8888" passes the colon test but leaves an
            // empty host, and falls through to the error.
            if (host.Length > 0)
            {
                return (host, port);
            }
        }

        throw new ArgumentException($"--relay takes HOST:PORT, such as 127.0.0.1:8888, not \"{text}\"");
    }

    private static RuntimePlatform ParsePlatform(string name)
    {
        // Short names are matched in any case, with invariant lowering so that "IOS" matches under
        // every system culture. Other text goes on as typed, not lowered, to the lookup of the
        // full names.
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

        // The list is built from the enum, so new platforms appear in the message by themselves;
        // the short names above are not in it. The message quotes what the user typed, not the
        // alias.
        var known = string.Join(", ", Enum.GetNames<RuntimePlatform>());
        throw new ArgumentException($"--platform takes one of {known}, not \"{name}\"");
    }
}
