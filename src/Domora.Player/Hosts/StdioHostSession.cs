using System.Diagnostics;
using System.Text;
using Domora.Engine.Core;
using Domora.Engine.HostApp;
using Domora.Engine.IO;
using Domora.Engine.Logging;

namespace Domora.Player.Hosts;

/// <summary>
/// The host as any program that talks over standard streams: one call request per input line in, one
/// outbound text per output line out. A reader thread fills a bounded queue (a host that writes faster
/// than the player handles waits on its pipe); each frame hands queued calls to the bridge in order
/// within a time budget. The end of input asks the player to quit once every line read has been
/// handled, unless a frame count decides when to stop. A closed output ends the player.
/// </summary>
public sealed class StdioHostSession : HostSession
{
    private readonly Stream _input;
    private readonly TextWriter _output;
    private readonly StdioHostOptions _options;
    private readonly BoundedLineQueue _queue = new();
    private readonly object _outputGate = new();
    private volatile bool _outputFailed;
    private long _firstCallTimestamp;
    private long _lastCallTimestamp;
    private long _callsInFirstFrame;
    private TimeSpan _handling;
    private IDisposable? _hostCalls;

    public StdioHostSession(World world, Stream input, Stream output, StdioHostOptions options)
        : base(world)
    {
        _input = input;
        _output = new StreamWriter(output, new UTF8Encoding(false), bufferSize: 64 * 1024);
        _options = options;
    }

    /// <summary>Host calls handed to the bridge so far.</summary>
    public long CallsHandled { get; private set; }

    /// <summary>Calls per second after the first frame that handled any, up to the last; 0 before two such frames.</summary>
    public double CallsPerSecond
    {
        get
        {
            var seconds = Stopwatch.GetElapsedTime(_firstCallTimestamp, _lastCallTimestamp).TotalSeconds;
            return seconds > 0 ? (CallsHandled - _callsInFirstFrame) / seconds : 0;
        }
    }

    /// <summary>Main-thread time per handled call, including its log lines and outbound texts; 0 before any call.</summary>
    public TimeSpan HandlingPerCall => CallsHandled > 0 ? _handling / CallsHandled : TimeSpan.Zero;

    public override void CallStatic(string className, string methodName, string argument)
    {
        if (_outputFailed)
        {
            return; // the host has gone and the player is ending; its failure was logged once
        }

        // One text per line: a JSON text never holds a raw line break, but guard against one anyway.
        var line = argument.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
        lock (_outputGate)
        {
            try
            {
                _output.WriteLine(line);
                _output.Flush();
            }
            catch (IOException ex)
            {
                throw HostGone(ex);
            }
        }
    }

    public override void Start()
    {
        _hostCalls = World.UseHostCalls(DeliverQueuedCalls);
        new Thread(ReadLines) { IsBackground = true, Name = "stdio host reader" }.Start();
    }

    public override void Dispose()
    {
        _hostCalls?.Dispose();
        _queue.Complete();
        if (_outputFailed)
        {
            Log.Error($"[StdioHost] standard output is closed, the host has gone: the player ends with exit code {ExitCodes.HostGone}");
        }
    }

    private void ReadLines()
    {
        try
        {
            QueuedLineReader.ReadToEnd(_input, _options.MaxLineBytes, _queue, RefuseLine);
        }
        catch (IOException ex)
        {
            Log.Error("[StdioHost] standard input failed: " + ex.Message);
        }
        finally
        {
            _queue.Complete();
        }
    }

    private void RefuseLine(long length) =>
        Log.Warning($"[StdioHost] input line of {length} bytes refused: longer than the limit of {_options.MaxLineBytes} bytes (--max-line-bytes)");

    private void DeliverQueuedCalls()
    {
        var start = Stopwatch.GetTimestamp();
        var handled = _queue.Drain(HandToBridge, _options.CallBudget, () => _outputFailed);
        if (handled > 0)
        {
            var now = Stopwatch.GetTimestamp();
            _handling += Stopwatch.GetElapsedTime(start, now);
            if (CallsHandled == 0)
            {
                _firstCallTimestamp = now;
                _callsInFirstFrame = handled;
            }

            _lastCallTimestamp = now;
            CallsHandled += handled;
        }

        if (_options.QuitAtEndOfInput && _queue.IsDone && !_outputFailed)
        {
            World.Application.RequestQuit();
        }
    }

    // The outbound call logs this failure as its own; the player states why it ends when it ends.
    private HostCallException HostGone(IOException cause)
    {
        _outputFailed = true;
        World.Application.RequestQuit(ExitCodes.HostGone);
        return new HostCallException("standard output is closed: " + cause.Message, cause);
    }
}

/// <summary>How the stdio host reads and paces its input.</summary>
/// <param name="QuitAtEndOfInput">Quit once input has ended and every line was handled.</param>
/// <param name="MaxLineBytes">Longest accepted input line; a longer one is refused and skipped.</param>
/// <param name="CallBudget">Time per frame for handing queued calls to the bridge.</param>
public sealed record StdioHostOptions(bool QuitAtEndOfInput, int MaxLineBytes, TimeSpan CallBudget);
