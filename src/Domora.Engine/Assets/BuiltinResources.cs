using System.Reflection;

namespace Domora.Engine.Assets;

/// <summary>
/// Resources built into the program, loaded by name: manifest resources of the program's assembly
/// named <see cref="ResourcePrefix"/> + name. The build embeds them (the static obfuscation key, the
/// content's public key), so they ship inside the program and no file beside it can replace them.
/// </summary>
public static class BuiltinResources
{
    /// <summary>What a resource's manifest name starts with.</summary>
    public const string ResourcePrefix = "resources/";

    private static readonly Dictionary<string, byte[]> Registered = new(StringComparer.Ordinal);

    /// <summary>The assembly the resources are embedded in; by default the program's entry assembly.</summary>
    public static Assembly? Program { get; set; } = Assembly.GetEntryAssembly();

    /// <summary>Adds a resource held in memory; it wins over an embedded one of the same name.</summary>
    public static void Register(string name, byte[] bytes) => Registered[name] = bytes;

    /// <summary>Forgets the registered resources.</summary>
    public static void Reset() => Registered.Clear();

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

        if (string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\']) >= 0)
        {
            return null;
        }

        using var stream = Program?.GetManifestResourceStream(ResourcePrefix + name);
        if (stream is null)
        {
            return null;
        }

        var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
