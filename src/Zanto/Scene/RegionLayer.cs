using System.Numerics;
using Zanto.Layout;

namespace Zanto.Scene;

/// <summary>
/// The translucent region polygons over the floors, drawn by the batched polygon overlay; each new set
/// replaces the last, and regions on hidden floors are taken out of the overlay until their floor shows.
/// </summary>
public sealed class RegionLayer
{
    private const float Lift = 0.02f;

    private readonly List<RegionData> _regions = new();
    private readonly List<string> _drawn = new();

    /// <summary>The overlay keys of the regions drawn now.</summary>
    public IReadOnlyList<string> Drawn => _drawn;

    public void Show(IReadOnlyList<RegionData> regions, HouseScene scene)
    {
        _regions.Clear();
        _regions.AddRange(regions);
        Sync(scene);
    }

    /// <summary>Puts the regions of the floors shown into the overlay and takes the others out.</summary>
    public void Sync(HouseScene scene)
    {
        Clear();
        foreach (var region in _regions)
        {
            var floor = scene.Floors[region.FloorId];
            if (!floor.Root.ActiveInHierarchy)
            {
                continue;
            }

            var y = floor.SurfaceHeight + Lift;
            var key = Key(region);
            DrawRectangleFeature.AddPolygon(key, region.Corners.Select(c => new Vector3(c.X, y, c.Y)).ToArray(), region.Color, isOutline: true, isSolid: true);
            _drawn.Add(key);
        }
    }

    /// <summary>Takes every region out of the overlay.</summary>
    public void Clear()
    {
        foreach (var key in _drawn)
        {
            DrawRectangleFeature.RemovePolygon(key);
        }

        _drawn.Clear();
    }

    private static string Key(RegionData region) => "region:" + region.Id;
}
