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
using zanto::Zanto.Picking;
using zanto::Zanto.Scene;
using Zanto.Designer;

namespace Domora.Benchmarks;

/// <summary>
/// The house logic on a generated house of 10 floors × 20 rooms × 30 devices per room (6,000 devices,
/// 400 walls), against the sample house (2 floors, 8 rooms, 15 devices) in the same run: building the
/// scene from its JSON text, a steady frame (cull, sort, record; and with the behaviours' updates before it) with a room outlined and a region on
/// each floor, and picking one tap. Targets: the frame allocates 0 B; the pick is reported in µs.
/// </summary>
[MemoryDiagnoser]
public class HouseBenchmarks
{
    private HeadlessFrameRunner _host = null!;
    private ForwardRenderer _pipeline = null!;
    private string _json = "";
    private HouseScene _scene = null!;
    private Ray _tap;

    [Params("sample", "generated")]
    public string House { get; set; } = "generated";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessFrameRunner(captureLog: false);
        _host.World.Screen.SetSize(1280, 720);
        RoomNameFont.Install(_host);
        _json = House == "sample"
            ? File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "samples", "house.json"))
            : GeneratedHouse.Json(10, 20, 30);
        _pipeline = new ForwardRenderer(new RecordingBackend());
        _pipeline.Attach(_host.World);
        _pipeline.AddFeature(new OutlineRenderFeature { m_Settings = { outlineShader = DefaultMaterials.Require(OutlineRenderFeature.ShaderName) } });
        var polygons = new DrawRectangleFeature();
        polygons.settings.batchShader = DefaultMaterials.Require("Zanto/DrawRectangleBatch");
        polygons.settings.enableFrustumCulling = true;
        _pipeline.AddFeature(polygons);

        _scene = Build();
        _scene.ShowAllFloors();
        var extent = _scene.Extent;
        var camera = SceneObjects.CreateMainCamera(extent.Center + new Vector3(0f, 60f, -40f), extent.Center);
        var room = _scene.Rooms.Values.Last();
        _scene.Select(room.Data.Id, null);
        var regions = _scene.FloorOrder.Select(f => new RegionData
        {
            Id = f.Data.Id,
            FloorId = f.Data.Id,
            Corners = [new(0f, 0f), new(3f, 0f), new(3f, 3f), new(0f, 3f)],
            Color = new Color(1f, 0f, 0f, 0.4f),
        }).ToList();
        _scene.Regions.Show(regions, _scene);
        var centre = room.Data.Centroid;
        var top = _scene.Floors[room.Data.FloorId].Data.Elevation;
        _tap = new Ray(new Vector3(centre.X, top + 50f, centre.Y), -Vector3.UnitY);

        // Warm up: behaviours start, icons are laid out, lists, pools and property ids grow to their steady size.
        _host.Step(2);
        _pipeline.Render();
        _pipeline.Render();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        OutlineRenderFeature.ClearRenderers();
        DrawRectangleFeature.ClearAllPolygons();
        Addressables.Install(null);
        _host.Dispose();
    }

    /// <summary>Reads the text and builds every object of the house, then removes them again.</summary>
    [Benchmark]
    public int BuildFromJson()
    {
        var scene = Build();
        var count = scene.Devices.Count;
        EngineObject.DestroyImmediate(scene.Root);
        return count;
    }

    [Benchmark]
    public void SteadyFrame() => _pipeline.Render();

    /// <summary>A whole frame of an unchanged view: the behaviours' updates (the house's icons among them), then the drawing.</summary>
    [Benchmark]
    public void SteadyWorldFrame()
    {
        _host.Step();
        _pipeline.Render();
    }

    [Benchmark]
    public bool PickTap() => HousePicker.Pick(_scene, _tap).Hit;

    private HouseScene Build() => HouseSceneBuilder.Build(HouseReader.Read(JObject.Parse(_json)), EditorConfig.Instance);
}
