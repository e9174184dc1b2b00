using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Domora.Player.Hosts;

/// <summary>
/// Reads a recording's places while it loads: which outbound call each recorded call id was (its
/// method and its order among that method's calls), so a recorded answer can name the place it answers.
/// </summary>
internal sealed class RecordedCallPlaces
{
    private readonly OutboundCallCounter _counter = new();
    private readonly Dictionary<string, OutboundCallPlace> _places = new(StringComparer.Ordinal);

    /// <summary>Notes an outbound text of the recording (result records and unreadable texts have no place).</summary>
    public void Outbound(string text)
    {
        if (_counter.Place(text) is var (callId, place))
        {
            _places[callId] = place;
        }
    }

    /// <summary>The place of the call that a recorded inbound OnNativeResult answers; null for any other call.</summary>
    public OutboundCallPlace? AnsweredBy(string callRequest) =>
        ReplayedAnswers.AnsweredCallId(callRequest) is { } callId && _places.TryGetValue(callId, out var place) ? place : null;
}

/// <summary>
/// Pairs recorded answers with the replay's own outbound calls: an answer goes out once both its time
/// has come and the call in its place has been sent, carrying that call's new id. Called from the
/// script thread (answers due) and the main thread (calls sent).
/// </summary>
internal sealed class ReplayedAnswers
{
    private readonly Lock _gate = new();
    private readonly OutboundCallCounter _counter = new();
    private readonly Dictionary<OutboundCallPlace, string> _sent = new();
    private readonly Dictionary<OutboundCallPlace, string> _waiting = new();

    /// <summary>A recorded answer whose time has come: the request to deliver now, or null while its call has not gone out.</summary>
    public string? Due(string answer, OutboundCallPlace place)
    {
        lock (_gate)
        {
            if (_sent.Remove(place, out var callId))
            {
                return Readdressed(answer, callId);
            }

            _waiting[place] = answer;
            return null;
        }
    }

    /// <summary>An outbound text of the replay: the answer waiting for it, readdressed, or null.</summary>
    public string? Sent(string text)
    {
        if (_counter.Place(text) is not var (callId, place))
        {
            return null;
        }

        lock (_gate)
        {
            if (_waiting.Remove(place, out var answer))
            {
                return Readdressed(answer, callId);
            }

            _sent[place] = callId;
            return null;
        }
    }

    /// <summary>The "callId" inside an OnNativeResult request's parameter, or null.</summary>
    public static string? AnsweredCallId(string callRequest) =>
        Parse(callRequest) is { } request && (string?)request["methodName"] == "OnNativeResult" && Parse((string?)request["parameter"]) is { } answer
            ? (string?)answer["callId"]
            : null;

    private static string Readdressed(string answer, string callId)
    {
        var request = JObject.Parse(answer);
        var parameter = JObject.Parse((string)request["parameter"]!);
        parameter["callId"] = callId;
        request["parameter"] = parameter.ToString(Formatting.None);
        return request.ToString(Formatting.None);
    }

    internal static JObject? Parse(string? text)
    {
        try
        {
            return text is null ? null : JToken.Parse(text) as JObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>Counts a run's outbound calls per method, giving each call envelope its place.</summary>
internal sealed class OutboundCallCounter
{
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);

    public (string CallId, OutboundCallPlace Place)? Place(string text)
    {
        if (ReplayedAnswers.Parse(text) is not { } call || (string?)call["callId"] is not { } callId || (string?)call["methodName"] is not { } method)
        {
            return null;
        }

        lock (_counts)
        {
            var ordinal = _counts.GetValueOrDefault(method);
            _counts[method] = ordinal + 1;
            return (callId, new OutboundCallPlace(method, ordinal));
        }
    }
}
