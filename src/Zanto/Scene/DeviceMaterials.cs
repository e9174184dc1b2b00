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

    /// <summary>
    /// The shared material for the device's state, its colour times <paramref name="dim"/> (a scene
    /// that sinks the house into the dark); never changed afterwards, since others share it.
    /// </summary>
    public Material For(DeviceData device, float dim = 1f)
    {
        var c = DeviceLook.Colour(device);
        var colour = new Color(c.R * dim, c.G * dim, c.B * dim, c.A);
        var key = (DeviceLook.Glows(device), colour);
        if (!_byLook.TryGetValue(key, out var material))
        {
            material = DeviceLook.MakeMaterial(device);
            material.SetColor("_Color", colour);
            _byLook.Add(key, material);
        }

        return material;
    }
}
