using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Zanto.Layout;

namespace Zanto.Scene;

/// <summary>
/// One material per device look (shaded or glowing, and colour), shared by every body that looks
/// alike, so that bodies of one shape and look are drawn in one instanced draw. A look no body wears
/// any more is destroyed, so a session of changing light colours does not pile up materials.
/// </summary>
public sealed class DeviceMaterials
{
    private readonly Dictionary<(bool Glows, Color Colour), Look> _byLook = new();
    private readonly Dictionary<Material, (bool Glows, Color Colour)> _keys = new(ReferenceEqualityComparer.Instance);

    /// <summary>How many looks have a material.</summary>
    public int Count => _byLook.Count;

    /// <summary>
    /// The shared material for the device's state, its colour times <paramref name="dim"/> (a scene
    /// that sinks the house into the dark), for a body that wore <paramref name="previous"/> until now
    /// (null for a new body); never changed afterwards, since others share it.
    /// </summary>
    public Material Use(Material? previous, DeviceData device, float dim = 1f)
    {
        var c = DeviceLook.Colour(device);
        var colour = new Color(c.R * dim, c.G * dim, c.B * dim, c.A);
        var key = (DeviceLook.Glows(device), colour);
        if (!_byLook.TryGetValue(key, out var look))
        {
            var material = DeviceLook.MakeMaterial(device);
            material.SetColor("_Color", colour);
            look = new Look(material);
            _byLook.Add(key, look);
            _keys.Add(material, key);
        }

        if (ReferenceEquals(previous, look.Material))
        {
            return look.Material;
        }

        look.Users++;
        Release(previous);
        return look.Material;
    }

    /// <summary>Destroys every material, with the house that wore them.</summary>
    public void Clear()
    {
        foreach (var look in _byLook.Values)
        {
            EngineObject.Destroy(look.Material);
        }

        _byLook.Clear();
        _keys.Clear();
    }

    private void Release(Material? material)
    {
        if (material is null || !_keys.TryGetValue(material, out var key) || --_byLook[key].Users > 0)
        {
            return;
        }

        _byLook.Remove(key);
        _keys.Remove(material);
        EngineObject.Destroy(material);
    }

    private sealed class Look(Material material)
    {
        public Material Material { get; } = material;

        public int Users { get; set; }
    }
}
