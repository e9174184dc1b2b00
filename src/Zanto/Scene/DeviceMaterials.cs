using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Zanto.Layout;

namespace Zanto.Scene;

/// <summary>
/// One material per device look (shaded or glowing, and colour), shared by every body that looks
/// alike, so that bodies of one shape and look are drawn in one instanced draw.
/// </summary>
public sealed class DeviceMaterials
{
    private readonly Dictionary<(bool Glows, Color Colour), Material> _byLook = new();

    /// <summary>How many looks have a material.</summary>
    public int Count => _byLook.Count;

    /// <summary>The shared material for the device's state; never changed afterwards, since others share it.</summary>
    public Material For(DeviceData device)
    {
        var key = (DeviceLook.Glows(device), DeviceLook.Colour(device));
        if (!_byLook.TryGetValue(key, out var material))
        {
            material = DeviceLook.MakeMaterial(device);
            _byLook.Add(key, material);
        }

        return material;
    }
}
