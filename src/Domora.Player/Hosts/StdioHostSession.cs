using Domora.Engine.Core;

namespace Domora.Player.Hosts;

/// <summary>
/// The host as any program that talks over standard streams: one call request per input line in, one
/// outbound text per output line out. The end of input asks the player to quit once the lines read
/// have been handled, unless a frame count decides when to stop.
/// </summary>
public sealed class StdioHostSession(World world, TextReader input, TextWriter output, bool quitAtEndOfInput) : HostSession(world)
{
    private readonly object _outputGate = new();
    private Thread? _reader;

    public override void CallStatic(string className, string methodName, string argument)
    {
        // One text per line: a JSON text never holds a raw line break, but guard against one anyway.
        var line = argument.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
        lock (_outputGate)
        {
            output.WriteLine(line);
            output.Flush();
        }
    }

    public override void Start()
    {
        _reader = new Thread(ReadLines) { IsBackground = true, Name = "stdio host reader" };
        _reader.Start();
    }

    private void ReadLines()
    {
        string? line;
        while ((line = input.ReadLine()) is not null)
        {
            Deliver(line.TrimEnd('\r'));
        }

        if (quitAtEndOfInput)
        {
            // Posted after the last line, so every line read is handled before the quit.
            World.Post(() => World.Application.RequestQuit());
        }
    }
}
