using System.Net;

namespace Domora.Relay;

/// <summary>Where the relay listens: the device port, the browser tool's port and the address both bind to.</summary>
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

    /// <summary>Usage text for --help and argument errors.</summary>
    public const string Usage = """
        Domora relay: pairs devices with the browser tool.
          --device-port N    TCP port for devices, default 8888 (0 picks a free port)
          --web-port N       HTTP/WebSocket port of the browser tool, default 8889 (0 picks a free port)
          --listen ADDRESS   address both listeners bind to, default 127.0.0.1
          --token TEXT       pairing token instead of the one kept in the user's data folder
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
                _ => throw new ArgumentException($"unknown option \"{arg}\""),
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
            : throw new ArgumentException($"{option} takes a port from 0 to 65535, not \"{text}\"");

    private static IPAddress Address(string text) =>
        IPAddress.TryParse(text, out var address)
            ? address
            : throw new ArgumentException($"--listen takes an IP address such as 127.0.0.1, not \"{text}\"");

    private static string TokenText(string text) =>
        text.Length > 0 && text.All(char.IsAsciiLetterOrDigit)
            ? text
            : throw new ArgumentException("--token takes letters and digits only");
}
