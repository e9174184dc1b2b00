using System.Net;

namespace Domora.Relay;

/// <summary>
/// Where the relay listens (the device port, the browser tool's port and the address both bind to) and what it lets a
/// peer hold: device connections, the time a frame may take, the bytes queued for each page and device, and the bytes
/// of calls kept for a code no page is paired with.
/// </summary>
public sealed record RelayOptions
{
    /// <summary>TCP port devices connect to; 0 picks a free port.</summary>
    public int DevicePort { get; init; } = 8888;

    /// <summary>HTTP and WebSocket port of the browser tool; 0 picks a free port.</summary>
    public int WebPort { get; init; } = 8889;

    /// <summary>Address both listeners bind to. Loopback unless the user asks otherwise.</summary>
    public IPAddress ListenAddress { get; init; } = IPAddress.Loopback;

    /// <summary>Pairing token the browser tool must present; null makes a fresh random one (the command line keeps one in a file).</summary>
    public string? Token { get; init; }

    /// <summary>Device connections served at once; more are closed at once with a log line.</summary>
    public int MaxDevices { get; init; } = 64;

    /// <summary>How long a device frame may take to arrive whole; an unfinished one is then dropped and its bytes let go.</summary>
    public TimeSpan FrameTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Bytes queued for one page or one device before the sender has to wait for it to read.</summary>
    public long QueueBytes { get; init; } = 16L << 20;

    /// <summary>
    /// Bytes of mirrored calls kept for each device code while no page is paired with it, handed to the first page that
    /// pairs; the oldest go first when it is full. 0 keeps none.
    /// </summary>
    public long BacklogBytes { get; init; } = 1L << 20;

    /// <summary>How long a page or device may leave its full queue unread before it is disconnected.</summary>
    public TimeSpan StallTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Usage text for --help and argument errors.</summary>
    public const string Usage = """
        Domora relay: pairs devices with the browser tool.
          --device-port N    TCP port for devices, default 8888 (0 picks a free port)
          --web-port N       HTTP/WebSocket port of the browser tool, default 8889 (0 picks a free port)
          --listen ADDRESS   address both listeners bind to, default 127.0.0.1
          --token TEXT       pairing token instead of the one kept in the user's data folder
          --max-devices N    device connections served at once, default 64
          --frame-timeout S  seconds a device frame may take to arrive whole, default 10
          --queue-mib N      MiB queued for one page or device before its sender waits, default 16
          --stall-timeout S  seconds a page or device may leave its full queue unread before it is dropped, default 10
          --backlog-kib N    KiB of calls kept per device code until a page pairs with it, default 1024 (0 keeps none)
        """;

    /// <summary>Reads the command line; throws <see cref="ArgumentException"/> with a readable message on bad input.</summary>
    public static RelayOptions Parse(IReadOnlyList<string> args)
    {
        var options = new RelayOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            options = arg switch
            {
                "--device-port" => options with { DevicePort = Port(Value(args, ref i, arg), arg) },
                "--web-port" => options with { WebPort = Port(Value(args, ref i, arg), arg) },
                "--listen" => options with { ListenAddress = Address(Value(args, ref i, arg)) },
                "--token" => options with { Token = TokenText(Value(args, ref i, arg)) },
                "--max-devices" => options with { MaxDevices = Count(Value(args, ref i, arg), arg, 1_000_000) },
                "--frame-timeout" => options with { FrameTimeout = Seconds(Value(args, ref i, arg), arg) },
                "--queue-mib" => options with { QueueBytes = (long)Count(Value(args, ref i, arg), arg, 4096) << 20 },
                "--stall-timeout" => options with { StallTimeout = Seconds(Value(args, ref i, arg), arg) },
                "--backlog-kib" => options with { BacklogBytes = (long)Kibibytes(Value(args, ref i, arg), arg) << 10 },
                _ => throw new ArgumentException($"unknown option \"{Echo.Cut(arg)}\""),
            };
        }

        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count)
        {
            throw new ArgumentException($"{option} needs a value");
        }

        return args[++i];
    }

    private static int Port(string text, string option) =>
        int.TryParse(text, out var port) && port is >= 0 and <= 65535
            ? port
            : throw new ArgumentException($"{option} takes a port from 0 to 65535, not \"{Echo.Cut(text)}\"");

    private static int Count(string text, string option, int most) =>
        int.TryParse(text, out var count) && count >= 1 && count <= most
            ? count
            : throw new ArgumentException($"{option} takes a whole number from 1 to {most}, not \"{Echo.Cut(text)}\"");

    private static int Kibibytes(string text, string option) =>
        int.TryParse(text, out var count) && count is >= 0 and <= 1 << 22
            ? count
            : throw new ArgumentException($"{option} takes a whole number from 0 to {1 << 22}, not \"{Echo.Cut(text)}\"");

    private static TimeSpan Seconds(string text, string option) =>
        double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
        && seconds is > 0 and <= 86_400
            ? TimeSpan.FromSeconds(seconds)
            : throw new ArgumentException($"{option} takes seconds above 0 and up to 86400, not \"{Echo.Cut(text)}\"");

    private static IPAddress Address(string text) =>
        IPAddress.TryParse(text, out var address)
            ? address
            : throw new ArgumentException($"--listen takes an IP address such as 127.0.0.1, not \"{Echo.Cut(text)}\"");

    private static string TokenText(string text) =>
        text.Length > 0 && text.All(char.IsAsciiLetterOrDigit)
            ? text
            : throw new ArgumentException("--token takes letters and digits only");
}
