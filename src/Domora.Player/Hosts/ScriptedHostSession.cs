using System.Diagnostics;
using System.Globalization;
using Domora.Engine.Core;
using Domora.Engine.Logging;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Domora.Player.Hosts;

/// <summary>One call request of a host script, due at a time after start.</summary>
/// <param name="Answers">For a recorded OnNativeResult: the outbound call it answered, which the replay's own call of that place replaces.</param>
public readonly record struct ScriptedCall(double AtSeconds, string CallRequest, OutboundCallPlace? Answers = null);

/// <summary>An outbound call's place in a run: its method and how many calls of that method went out before it.</summary>
public readonly record struct OutboundCallPlace(string MethodName, int Ordinal);

/// <summary>
/// A host that plays a script: each non-blank line not starting with '#' is "SECONDS JSON", the call
/// request JSON delivered that many seconds after the session starts, or a line of a recording made
/// with --record, whose inbound calls replay at their recorded times. A recorded answer
/// (OnNativeResult) goes to the replay's call in the place of the one it answered, once that call
/// has gone out. Outbound calls are logged.
/// </summary>
public sealed class ScriptedHostSession(World world, IReadOnlyList<ScriptedCall> calls) : HostSession(world)
{
    private readonly CancellationTokenSource _stop = new();
    private readonly ReplayedAnswers? _answers = calls.Any(c => c.Answers is not null) ? new ReplayedAnswers() : null;

    /// <summary>Reads a script file; a malformed line fails with its file name and line number.</summary>
    public static IReadOnlyList<ScriptedCall> Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"host script \"{path}\" does not exist", path);
        }

        var calls = new List<ScriptedCall>();
        var recorded = new RecordedCallPlaces();
        var number = 0;
        foreach (var raw in File.ReadLines(path))
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            if (line.StartsWith('{'))
            {
                if (RecordedCall(line, path, number, recorded) is { } call)
                {
                    calls.Add(call);
                }

                continue;
            }

            var space = line.IndexOf(' ');
            if (space <= 0 || !double.TryParse(line[..space], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || at < 0 || !double.IsFinite(at))
            {
                throw new FormatException($"{path}:{number}: expected \"SECONDS JSON\", such as 0.5 {{\"callId\":\"1\",...}}");
            }

            calls.Add(new ScriptedCall(at, line[(space + 1)..].Trim()));
        }

        return calls.OrderBy(c => c.AtSeconds).ToList();
    }

    /// <summary>A line of a recording (--record): its inbound calls replay at their times, its outbound texts are skipped.</summary>
    private static ScriptedCall? RecordedCall(string line, string path, int number, RecordedCallPlaces places)
    {
        try
        {
            var record = JObject.Parse(line);
            var text = (string?)record["text"] ?? throw new FormatException("\"text\" is missing");
            if ((string?)record["dir"] != "in")
            {
                places.Outbound(text);
                return null;
            }

            var at = (double?)record["t"] ?? throw new FormatException("\"t\" is missing");
            return at >= 0 && double.IsFinite(at) ? new ScriptedCall(at, text, places.AnsweredBy(text)) : throw new FormatException("\"t\" must be a time of zero or more");
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidCastException or ArgumentException)
        {
            throw new FormatException($"{path}:{number}: a recorded line needs \"t\", \"dir\" and \"text\": {ex.Message}", ex);
        }
    }

    public override void CallStatic(string className, string methodName, string argument)
    {
        Log.Info("[ScriptHost] " + argument);
        if (_answers?.Sent(argument) is { } due)
        {
            Deliver(due);
        }
    }

    public override void Start()
    {
        var token = _stop.Token;
        var thread = new Thread(() =>
        {
            var clock = Stopwatch.StartNew();
            foreach (var call in calls)
            {
                var wait = call.AtSeconds - clock.Elapsed.TotalSeconds;
                if (wait > 0 && token.WaitHandle.WaitOne(TimeSpan.FromSeconds(wait)))
                {
                    return;
                }

                if (call.Answers is { } place)
                {
                    if (_answers!.Due(call.CallRequest, place) is { } due)
                    {
                        Deliver(due);
                    }
                }
                else
                {
                    Deliver(call.CallRequest);
                }
            }
        })
        { IsBackground = true, Name = "host script" };
        thread.Start();
    }

    public override void Dispose()
    {
        _stop.Cancel();
        _stop.Dispose();
    }
}
