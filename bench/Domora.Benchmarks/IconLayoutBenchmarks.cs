extern alias zanto;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Domora.Engine.Assets;
using Domora.Engine.Core;
using Domora.Engine.Hosting;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Domora.Engine.Text;
using Newtonsoft.Json.Linq;
using zanto::Zanto.Layout;
using zanto::Zanto.Scene;
using Zanto.Designer;

namespace Domora.Benchmarks;

/// <summary>
/// Laying out 500 visible device icons on a 1280x720 screen: the screen-space layout alone, the same
/// around 40 room names the icons keep off, and a whole frame of a house of 500 devices in 20 named
/// rooms on one floor seen from above while the camera moves (every frame projects the names, lays out
/// and places every icon). Target: at most 0.5 ms, 0 B per frame.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
[MaxColumn]
public class IconLayoutBenchmarks
{
    private const int Icons = 500;
    private const int Names = 40;

    private readonly IconLayout _layout = new();
    private readonly IconLayout _aroundNames = new();
    private HeadlessFrameRunner _host = null!;
    private Camera _camera = null!;
    private Vector3 _cameraAt;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        _layout.Reserve(Icons);
        for (var i = 0; i < Icons; i++)
        {
            (_layout.AnchorX[i], _layout.AnchorY[i]) = (random.NextSingle() * 1280f, random.NextSingle() * 720f);
            (_layout.Left[i], _layout.Right[i], _layout.HalfHeight[i]) = (23f, 40f + (random.NextSingle() * 60f), 20f);
            _layout.First[i] = i % 50 == 0;
        }

        _aroundNames.Reserve(Icons);
        _layout.AnchorX.AsSpan(0, Icons).CopyTo(_aroundNames.AnchorX);
        _layout.AnchorY.AsSpan(0, Icons).CopyTo(_aroundNames.AnchorY);
        _layout.Left.AsSpan(0, Icons).CopyTo(_aroundNames.Left);
        _layout.Right.AsSpan(0, Icons).CopyTo(_aroundNames.Right);
        _layout.HalfHeight.AsSpan(0, Icons).CopyTo(_aroundNames.HalfHeight);
        _layout.First.AsSpan(0, Icons).CopyTo(_aroundNames.First);
        for (var k = 0; k < Names; k++)
        {
            // A name with its area under it, as the plan writes them: about 90 x 45 px.
            var (x, y) = (random.NextSingle() * 1280f, random.NextSingle() * 720f);
            _aroundNames.AddObstacle(x - 45f, y - 22f, x + 45f, y + 22f);
        }

        _host = new HeadlessFrameRunner(captureLog: false);
        _host.World.Screen.SetSize(1280, 720);
        var assets = new MemoryAssetSystem().Add("ZantoSans_Medium", new FontAsset("ZantoSans-Medium", [0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]));
        Addressables.Install(assets);
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_host.World.Context);
        var initialising = assets.InitializeAsync();
        SynchronizationContext.SetSynchronizationContext(previous);
        _host.StepUntil(() => initialising.IsCompleted, 10);

        // One floor of 5 x 4 rooms, 25 devices each, 20 m x 16 m under a top-down camera.
        var scene = HouseSceneBuilder.Build(HouseReader.Read(JObject.Parse(GeneratedHouse.Json(1, 20, 25))), EditorConfig.Instance);
        var centre = scene.Extent.Center;
        _cameraAt = centre + new Vector3(0f, 30f, 0f);
        _camera = SceneObjects.CreateMainCamera(_cameraAt, centre);
        _camera.Orthographic = true;
        _camera.OrthographicSize = 9f;
        _camera.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        _host.Step(3);
        var laid = scene.Root.GetComponent<IconLayer>()!.Laid.Length;
        if (laid != Icons)
        {
            throw new InvalidOperationException($"{laid} icons laid out, {Icons} expected");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Addressables.Install(null);
        _host.Dispose();
    }

    [Benchmark]
    public void LayoutOnly() => _layout.Run(Icons, 1280f, 720f);

    [Benchmark]
    public void LayoutAroundNames() => _aroundNames.Run(Icons, 1280f, 720f);

    /// <summary>A frame whose camera moved a centimetre: every icon is projected, laid out and placed again.</summary>
    [Benchmark]
    public void FrameWithMovingCamera()
    {
        _frame ^= 1;
        _camera.Transform.Position = _cameraAt + new Vector3(0.01f * _frame, 0f, 0f);
        _host.Step();
    }
}
