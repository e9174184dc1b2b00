using System.Numerics;
using Domora.Embedding;
using Domora.Engine.Desktop.Hosting;
using Domora.Engine.Input;
using Domora.Engine.Logging;
using Domora.Module.HostCalls;
using InProcessHost;
using Newtonsoft.Json.Linq;

// Options for trying it out and for its test: --frames N, --headless (no window), --screenshot FILE,
// --press-switch (press the light switch once the house is shown), --tap X,Y (a click on the 3D view,
// pixels from its top-left, once the house is shown; window runs, where the view has a mouse).
var frames = Option("--frames") is { } f ? int.Parse(f) : (int?)null;
var headless = args.Contains("--headless");
var house = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "house.json")));
var rooms = HouseRoom.From(house);
var panel = new HostPanel(rooms);

// The module's log on standard error, as plain lines.
using var log = Log.AddSink(new TextWriterLogSink(Console.Error, LogFormat.Text));
using var module = new EmbeddedModule(new ModuleOptions { Width = 1040, Height = 720 });

void SetLights(bool on)
{
    panel.LightsOn = on;
    foreach (var light in panel.SelectedRoom?.Lights ?? [])
    {
        module.Send(new UpdateDeviceStateRequest(light, new JObject { ["on"] = on }));
        Console.WriteLine($"host: UpdateDeviceState {light} on={on}");
    }

    module.World.MarkFrameDirty();
}

// The module's calls arrive on the frame thread; this host answers those that wait and reacts to taps.
module.CallSent += call =>
{
    switch (call)
    {
        case LifeCycleChangedEvent { Status: "init" } init:
            module.Answer(init, "ok");
            module.Send(new InitDataRequest(new JObject { ["showDebug"] = false, ["isPadStyle"] = true }, house));
            ScriptedActions();
            break;
        case MatchRoomsEvent match:
            module.Answer(match, JArray.FromObject(match.Rooms));
            break;
        case AnsweredHostCallEvent waiting:
            module.Answer(waiting, "ok");
            break;
        case OpenRoomEvent open:
            panel.SelectedRoom = rooms.FirstOrDefault(r => r.Id == open.RoomId) ?? panel.SelectedRoom;
            Console.WriteLine($"host: OpenRoom {open.RoomId} ({panel.SelectedRoom?.Name})");
            module.World.MarkFrameDirty();
            break;
        case OpenCardEvent card:
            Console.WriteLine($"host: OpenCard {string.Join(",", card.Dids)}");
            break;
    }
};

if (headless)
{
    module.Boot();
    module.RunFrames(frames);
    module.Shutdown();
    return 0;
}

var result = module.RunWindow(new WindowFrameRunnerOptions
{
    Width = 1040,
    Height = 720,
    Title = "In-process host",
    FrameCount = frames,
    ScreenshotPath = Option("--screenshot"),
    Viewport = (width, height) => new ViewportRect(HostPanel.Width, 0, Math.Max(1, width - HostPanel.Width), height),
    DrawHostInterface = panel.Draw,
    PressedOutsideView = point =>
    {
        var hit = panel.HitTest(point);
        if (hit.IsSwitch)
        {
            SetLights(!panel.LightsOn);
        }
        else if (hit.RoomHit is { } room)
        {
            panel.SelectedRoom = room;
            module.World.MarkFrameDirty();
        }
    },
});
Console.WriteLine($"host: the window run ended: {result.Outcome}");
return result.Outcome == WindowRunOutcome.Ended ? result.ApplicationExitCode : 1;

// What --press-switch and --tap do once the house is shown, two seconds after InitData (from a timer thread: Send and Post are safe from any thread).
void ScriptedActions()
{
    var tap = Option("--tap")?.Split(',').Select(float.Parse).ToArray();
    if (!args.Contains("--press-switch") && tap is null)
    {
        return;
    }

    _ = Task.Delay(TimeSpan.FromSeconds(2)).ContinueWith(_ => module.World.Post(() =>
    {
        if (args.Contains("--press-switch"))
        {
            SetLights(!panel.LightsOn);
        }

        if (tap is [var x, var y])
        {
            var at = new Vector2(x, module.World.Screen.Height - y);
            module.World.Input.Enqueue(new MouseMoveEvent(at));
            module.World.Input.Enqueue(new MouseButtonEvent(0, true, at));
            _ = Task.Delay(100).ContinueWith(_ => module.World.Post(() => module.World.Input.Enqueue(new MouseButtonEvent(0, false, at))));
        }
    }));
}

string? Option(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
