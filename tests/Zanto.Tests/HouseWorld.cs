using System.Numerics;
using Domora.Engine.Assets;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.HostApp;
using Domora.Engine.Logging;
using Domora.Engine.Rendering;
using Domora.Engine.Text;
using Newtonsoft.Json.Linq;
using Zanto.Layout;
using Zanto.Scene;

namespace Zanto.Tests;

/// <summary>
/// A headless world with a fresh logic object, a scene loader showing its house, and a host channel
/// that keeps every outbound call.
/// </summary>
public sealed class HouseWorld : IDisposable, IHostChannel
{
    public HouseWorld(JObject? house = null, bool withCamera = false, bool withRig = false)
    {
        Host = new HeadlessFrameRunner();
        Host.World.Screen.SetSize(800, 600);
        HostChannel.Install(this);

        // Room names ask the font manager for their font: it finds one in a small in-memory content.
        var assets = new MemoryAssetSystem()
            .Add("ZantoSans_Medium", new FontAsset("ZantoSans-Medium", [0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]));
        Addressables.Install(assets);
        Host.Boot("Test", _ =>
        {
            if (withCamera)
            {
                // Straight down over the sample house, 20 m across the shorter side.
                var camera = SceneObjects.CreateMainCamera(new Vector3(0f, 30f, 0f), Vector3.Zero);
                camera.Orthographic = true;
                camera.OrthographicSize = 10f;
                camera.Transform.Rotation = Domora.Engine.Maths.Rotations.Euler(90f, 0f, 0f);
            }

            if (withRig)
            {
                // The player's rig over its 20 m start ground, before any house arrives.
                var camera = SceneObjects.CreateMainCamera(new Vector3(0f, 20f, 0f), Vector3.Zero);
                Rig = Zanto.Cameras.CameraRigSetup.Build(camera.GameObject, new Domora.Engine.Maths.Rect(-10f, -10f, 20f, 20f));
            }
        });
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Host.World.Context);
        var initialising = assets.InitializeAsync();
        SynchronizationContext.SetSynchronizationContext(previous);
        Host.StepUntil(() => initialising.IsCompleted, 10);
        Loader = new GameObject("SceneLoaderManager").AddComponent<SceneLoaderManager>();
        Loader.Logic = Logic;
        if (house is not null)
        {
            Logic.InitData(new JObject { ["house"] = house });
        }

        Host.Step();
    }

    public HeadlessFrameRunner Host { get; }

    public BridgeAction Logic { get; } = new();

    public SceneLoaderManager Loader { get; private set; } = null!;

    /// <summary>The camera rig, when the world was made with one.</summary>
    public Zanto.Cameras.CameraModeSwitcher? Rig { get; private set; }

    public HouseScene Scene => Logic.Scene ?? throw new InvalidOperationException("no house is shown; log: " + string.Join("\n", Host.Log!.Messages));

    /// <summary>The outbound calls as (host method, parameter object) in the order sent.</summary>
    public List<(string Method, JObject? Parameter)> Sent { get; } = new();

    /// <summary>Warnings of the logic itself.</summary>
    public List<string> LogicWarnings => Host.Log!.Entries
        .Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith("[BridgeAction]", StringComparison.Ordinal))
        .Select(e => e.Message).ToList();

    public static JObject SampleHouse() => JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "samples", "house.json")));

    public static HouseData SampleData() => HouseReader.Read(SampleHouse());

    public void CallStatic(string className, string methodName, string argument)
    {
        var envelope = JObject.Parse(argument);
        var parameter = envelope["parameter"]?.Type == JTokenType.String ? JObject.Parse((string)envelope["parameter"]!) : null;
        Sent.Add(((string)envelope["methodName"]!, parameter));
    }

    public void Dispose()
    {
        HostChannel.Install(null);
        Addressables.Install(null);
        Zanto.Cameras.CameraModeSwitcher.Instance = null;
        Host.Dispose();
    }
}
