using Domora.Engine.Core;
using Domora.Engine.Rendering;
using Zanto.Geometry;
using Zanto.Layout;

namespace Zanto.Scene;

/// <summary>The translucent region polygons over the floors; each new set replaces the last.</summary>
public sealed class RegionLayer
{
    private const float Lift = 0.02f;

    private readonly List<MeshRenderer> _shown = new();

    public IReadOnlyList<MeshRenderer> Shown => _shown;

    public void Show(IReadOnlyList<RegionData> regions, HouseScene scene)
    {
        Clear();
        foreach (var region in regions)
        {
            var floor = scene.Floors[region.FloorId];
            var builder = new MeshBuilder();
            builder.AddPolygon(region.Corners, floor.Data.Elevation + Lift);
            var renderer = SceneObjects.CreateMesh("Region:" + region.Id, builder.Build("Region:" + region.Id), DefaultMaterials.UnlitTransparent(region.Color));
            renderer.Transform.SetParent(floor.Root.Transform);
            _shown.Add(renderer);
        }
    }

    public void Clear()
    {
        foreach (var renderer in _shown)
        {
            EngineObject.Destroy(renderer.SharedMaterial!);
            EngineObject.Destroy(renderer.GameObject);
        }

        _shown.Clear();
    }
}
