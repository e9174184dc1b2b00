// Frame work of many mesh renderers in a 1280 × 720 window on the machine's OpenGL. Scenes of cubes
// (one mesh, four materials) take turns frame by frame in one process, so a load on the machine hits
// them alike; each frame's work is stepping the world (which draws every frame here), presenting,
// swapping and waiting for the driver to finish. Prints min/median/max per scene and the ratio of
// the medians against the first scene, with the main thread's CPU in the step (the rest of the step is
// waiting for the driver) and the CPU the driver's own threads spent on the frame.
//
//   (default)     1,000 against 10,000 renderers, the player's features with the polygon and x-ray demo.
//   --features    1,000 renderers with the features present but nothing requested, against none.
//   --msaa-cost   1,000 renderers with the features and the demo, without multisampling against with it.
//   --house       the house logic's generated house of 10 floors × 20 rooms × 30 devices, every floor shown
//                 and a room selected, against a 4-room house built the same way, and the large house
//                 without device icons, without icons and room names, and without those and
//                 the devices (what each kind adds), and with its lights at full detail however small.
//   --merged      adds the 10,000 cubes merged into one mesh per material to the default pair: the same
//                 geometry for the driver without the engine's per-renderer work.
//   --no-demo     leaves the demo's polygons and x-ray object out (default and --msaa-cost).
//   --msaa N      samples of the frame target (default 4); --no-instancing draws one renderer at a time.
//   --screenshots DIR  writes each view's last frame to DIR as a PNG named after the view.
using System.Globalization;
using Domora.Engine.Desktop.Windowing;
using Domora.Player;
using SDL;

const int Width = 1280;
const int Height = 720;

var seconds = args.Length > 0 && double.TryParse(args[0], CultureInfo.InvariantCulture, out var s) ? s : 10;
var instancing = !args.Contains("--no-instancing");
var comparingFeatures = args.Contains("--features");
var comparingMsaa = args.Contains("--msaa-cost");
var comparingHouses = args.Contains("--house");
var withMerged = args.Contains("--merged");
var demo = !args.Contains("--no-demo");
var screenshots = args.SkipWhile(a => a != "--screenshots").Skip(1).FirstOrDefault();
var samples = args.SkipWhile(a => a != "--msaa").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(4);
SDL3.SDL_SetHint(SDL3.SDL_HINT_VIDEO_DRIVER, Environment.GetEnvironmentVariable("SDL_VIDEO_DRIVER") ?? "offscreen");
using var window = DesktopWindow.Create("frame run", Width, Height);

FrameView[] views = comparingHouses
    ? [
        new("house 1x4x30", window, Width, Height, 0, samples, true, false, instancing, HouseFrameScene.Build(1, 4, 30)),
        new("house 10x20x30", window, Width, Height, 0, samples, true, false, instancing, HouseFrameScene.Build(10, 20, 30)),
        new("10x20x30, no icons", window, Width, Height, 0, samples, true, false, instancing, HouseFrameScene.Build(10, 20, 30, icons: false)),
        new("10x20x30, no labels", window, Width, Height, 0, samples, true, false, instancing, HouseFrameScene.Build(10, 20, 30, names: false, icons: false)),
        new("10x20x30, no devices", window, Width, Height, 0, samples, true, false, instancing, HouseFrameScene.Build(10, 20, 30, names: false, devices: false)),
        new("10x20x30, full detail", window, Width, Height, 0, samples, true, false, instancing, HouseFrameScene.Build(10, 20, 30, lowDetail: false)),
    ]
    : comparingFeatures
    ? [new("1,000, no features", window, Width, Height, 1_000, samples, false, false, instancing), new("1,000, empty features", window, Width, Height, 1_000, samples, true, false, instancing)]
    : comparingMsaa
        ? [new("1,000, MSAA 0", window, Width, Height, 1_000, 0, true, demo, instancing), new($"1,000, MSAA {samples}", window, Width, Height, 1_000, samples, true, demo, instancing)]
        : [
            new("1,000", window, Width, Height, 1_000, samples, true, demo, instancing),
            new("10,000", window, Width, Height, 10_000, samples, true, demo, instancing),
            .. withMerged ? [new FrameView("10,000 merged", window, Width, Height, 10_000, samples, true, demo, instancing, merged: true)] : Array.Empty<FrameView>(),
        ];
try
{
    // Warm up: programs, buffers and the JIT.
    for (var i = 0; i < 30; i++)
    {
        foreach (var view in views)
        {
            view.Frame(window, Width, Height, keep: false);
        }
    }

    var watch = System.Diagnostics.Stopwatch.StartNew();
    while (watch.Elapsed.TotalSeconds < seconds)
    {
        foreach (var view in views)
        {
            view.Frame(window, Width, Height, keep: true);
        }
    }

    Console.WriteLine($"MSAA {(comparingMsaa ? "as named" : samples)}, demo {(demo && !comparingFeatures ? "on" : "off")}, instancing {(instancing ? "on" : "off")}, {views[0].Work.Count} frames each, interleaved; ms min / median / max");
    foreach (var view in views)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{view.Name,-22} work {Spread(view.Work)}   step {Spread(view.Steps)}   step CPU {Spread(view.StepCpu)}   driver threads CPU {Spread(view.DriverCpu)}   step per renderer {Median(view.Steps) * 1e6 / view.Renderers:F3} µs   draws {view.DrawCalls}"));
    }

    for (var i = 1; i < views.Length; i++)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{views[i].Name} ÷ {views[0].Name}: work {Median(views[i].Work) / Median(views[0].Work):F2}x, step {Median(views[i].Steps) / Median(views[0].Steps):F2}x (medians)"));
    }

    if (screenshots is not null)
    {
        Directory.CreateDirectory(screenshots);
        foreach (var view in views)
        {
            view.Screenshot(Path.Combine(screenshots, string.Concat(view.Name.Split(Path.GetInvalidFileNameChars().Append(' ').Append(',').ToArray(), StringSplitOptions.RemoveEmptyEntries)) + ".png"));
        }
    }
}
finally
{
    DrawRectangleFeature.ClearAllPolygons();
    foreach (var view in views)
    {
        view.Dispose();
    }
}

return 0;

static double Median(IReadOnlyList<double> times)
{
    var sorted = times.Order().ToArray();
    return sorted[sorted.Length / 2];
}

static string Spread(IReadOnlyList<double> times) =>
    string.Create(CultureInfo.InvariantCulture, $"{times.Min() * 1000,6:F2} / {Median(times) * 1000,6:F2} / {times.Max() * 1000,6:F2}");
