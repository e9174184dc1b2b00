using System.Numerics;
using Domora.Benchmarks;
using Domora.Engine.Assets;
using Domora.Engine.Core;
using Domora.Engine.Desktop.Text;
using Domora.Engine.Hosting;
using Domora.Engine.Rendering;
using Domora.Engine.Text;
using Zanto.Designer;
using Zanto.Layout;
using Zanto.Scene;

/// <summary>
/// A generated house as the house logic builds it, every floor shown, a room selected, seen from
/// above and south as in the house benchmarks; room names, device icons and whole devices can be left out, so that
/// what each kind adds to the draws shows; the lights can be kept at full detail however small they look.
/// </summary>
internal static class HouseFrameScene
{
    public static Func<HeadlessFrameRunner, int> Build(int floors, int rooms, int devicesPerRoom, bool names = true, bool icons = true, bool devices = true, bool lowDetail = true) => host =>
    {
        InstallFonts(host);
        SceneObjects.CreateDirectionalLight(new Vector3(0.4f, -1f, 0.6f));
        var house = HouseReader.Read(Newtonsoft.Json.Linq.JObject.Parse(GeneratedHouse.Json(floors, rooms, devicesPerRoom)));
        var scene = HouseSceneBuilder.Build(house, EditorConfig.Instance);
        scene.ShowAllFloors();
        scene.SetLabels(names, icons);
        scene.Select(scene.Rooms.Values.Last().Data.Id, null);
        foreach (var device in scene.Devices.Values)
        {
            device.Object.SetActive(devices);
            if (!lowDetail)
            {
                device.Body.LowDetailBelowPixels = 0f;
            }
        }

        var extent = scene.Extent;
        var camera = SceneObjects.CreateMainCamera(extent.Center + new Vector3(0f, 60f, -40f), extent.Center);
        camera.FarClipPlane = 300f;

        // Let the floors reach their lifted places before anything is measured.
        host.Step(120);
        return scene.Root.GetComponentsInChildren<MeshRenderer>().Count(r => r.IsActiveAndEnabled);
    };

    // Room names ask the content for their font, device icons use the default one: both get the shipped fonts.
    private static void InstallFonts(HeadlessFrameRunner host)
    {
        TextSettings.DefaultFontAsset = FontLibrary.BuiltInAsset(FontLibrary.CjkFile);
        var assets = new MemoryAssetSystem().Add(HouseSceneBuilder.RoomFontKey, FontLibrary.BuiltInAsset(FontLibrary.CjkFile));
        Addressables.Install(assets);
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.World.Context);
        var initialising = assets.InitializeAsync();
        SynchronizationContext.SetSynchronizationContext(previous);
        host.StepUntil(() => initialising.IsCompleted, 10);
    }
}
