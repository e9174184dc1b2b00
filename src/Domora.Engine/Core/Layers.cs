namespace Domora.Engine.Core;

/// <summary>
/// The names of the 32 object layers, a process-wide project setting. Layers 0, 1, 2, 4 and 5 carry
/// the built-in names "Default", "TransparentFX", "Ignore Raycast", "Water" and "UI"; the others are
/// unnamed until <see cref="SetName"/> names them.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    private static readonly string[] Names = CreateBuiltInNames();

    /// <summary>The index of the layer called <paramref name="name"/> (exact match), or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Count; i++)
        {
            if (Names[i].Length > 0 && Names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Names layer <paramref name="layer"/> (0 to 31); an empty name unnames it.</summary>
    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), $"layers run from 0 to {Count - 1}, got {layer}");
        }

        Names[layer] = name ?? throw new ArgumentNullException(nameof(name));
    }

    /// <summary>Back to the built-in names only.</summary>
    public static void ResetNames()
    {
        var builtIn = CreateBuiltInNames();
        Array.Copy(builtIn, Names, Count);
    }

    private static string[] CreateBuiltInNames()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }
}
