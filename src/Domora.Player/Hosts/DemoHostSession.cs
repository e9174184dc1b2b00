using Domora.Engine.Core;
using Domora.Engine.Logging;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Domora.Player.Hosts;

/// <summary>
/// The built-in demo host: answers the "init" life-cycle step with an InitData carrying a sample
/// house and settings that turn the status overlay on and keep the window's shape (a portrait window
/// poses as a phone: "isPadStyle" false), and answers every call that expects an answer through
/// OnNativeResult. Each outbound call is logged.
/// </summary>
public sealed class DemoHostSession(World world) : HostSession(world)
{
    /// <summary>Host methods whose callers wait for an OnNativeResult answer.</summary>
    private static readonly HashSet<string> Answered = new(StringComparer.Ordinal)
    {
        "MatchRooms", "MergeRooms", "UpdateFloorInEditor", "UpdateFloor", "ShowDialog",
        "LifeCycleChanged", "OpenFilePicker", "GetInitParameter",
    };

    public override void CallStatic(string className, string methodName, string argument)
    {
        Log.Info("[DemoHost] " + argument);
        JObject call;
        try
        {
            call = JObject.Parse(argument);
        }
        catch (JsonException ex)
        {
            Log.Warning("[DemoHost] unreadable outbound text: " + EchoedValue.Cut(ex.Message));
            return;
        }

        var method = (string?)call["methodName"];
        var callId = (string?)call["callId"];
        if (method is null || callId is null)
        {
            return; // a result record answers one of our calls; nothing to do
        }

        var parameter = call["parameter"]?.Type == JTokenType.String ? TryParse((string?)call["parameter"]) : null;
        if (method == "LifeCycleChanged" && (string?)parameter?["status"] == "init")
        {
            Deliver(Request("demo-init", "InitData", SampleInitData(padStyle: World.Screen.Width >= World.Screen.Height)));
        }

        if (Answered.Contains(method))
        {
            var answer = new JObject { ["callId"] = callId, ["data"] = AnswerFor(method, parameter) };
            Deliver(Request("demo-" + callId, "OnNativeResult", answer));
        }
    }

    /// <summary>Where the build puts the sample house, beside the player.</summary>
    public static string SampleHousePath => Path.Combine(AppContext.BaseDirectory, "samples", "house.json");

    /// <summary>
    /// The settings and house the demo sends with InitData: the sample house copied beside the player by
    /// the build, and the pad (landscape) or phone (portrait) layout.
    /// </summary>
    public static JObject SampleInitData(bool padStyle) => new()
    {
        ["settings"] = new JObject { ["showDebug"] = true, ["isPadStyle"] = padStyle },
        ["house"] = JObject.Parse(File.ReadAllText(SampleHousePath)),
    };

    private static JToken AnswerFor(string method, JObject? parameter) => method switch
    {
        "MatchRooms" or "MergeRooms" => parameter?["rooms"]?.DeepClone() ?? new JArray(),
        "ShowDialog" => new JObject { ["button"] = 0 },
        _ => "ok",
    };

    private static JObject? TryParse(string? text)
    {
        try
        {
            return string.IsNullOrWhiteSpace(text) ? null : JToken.Parse(text) as JObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Request(string callId, string methodName, JObject parameter) =>
        new JObject
        {
            ["callId"] = callId,
            ["methodName"] = methodName,
            ["parameter"] = parameter.ToString(Formatting.None),
        }.ToString(Formatting.None);
}
