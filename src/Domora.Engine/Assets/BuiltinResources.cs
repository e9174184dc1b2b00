namespace Domora.Engine.Assets;

/// <summary>
/// Resources built into the player, loaded by name from its resources folder: a file whose name
/// without extension is the resource name. They ship with the player, so no catalog covers them.
/// </summary>
public static class BuiltinResources
{
    private static readonly Dictionary<string, byte[]> Registered = new(StringComparer.Ordinal);
    private static string? _folder;

    /// <summary>The folder searched; by default the player's (<see cref="ContentSettings.ResourcesFolder"/>).</summary>
    public static string Folder
    {
        get => _folder ?? ContentSettings.ForPlayer().ResourcesFolder;
        set => _folder = value;
    }

    /// <summary>Adds a resource held in memory; it wins over a file of the same name.</summary>
    public static void Register(string name, byte[] bytes) => Registered[name] = bytes;

    /// <summary>Forgets the registered resources and returns to the player's folder.</summary>
    public static void Reset()
    {
        Registered.Clear();
        _folder = null;
    }

    /// <summary>The resource named <paramref name="name"/> as bytes, text or a <see cref="TextAsset"/>; null when there is none.</summary>
    public static T? Load<T>(string name)
        where T : class
    {
        var bytes = Find(name);
        return bytes is null ? null : AssetConversion.Convert<T>(name, new TextAsset(name, bytes), isJson: true);
    }

    private static byte[]? Find(string name)
    {
        if (Registered.TryGetValue(name, out var bytes))
        {
            return bytes;
        }

        var folder = Folder;
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\']) >= 0 || !Directory.Exists(folder))
        {
            return null;
        }

        var file = Directory.EnumerateFiles(folder)
            .Where(f => Path.GetFileNameWithoutExtension(f) == name)
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
        return file is null ? null : File.ReadAllBytes(file);
    }
}
