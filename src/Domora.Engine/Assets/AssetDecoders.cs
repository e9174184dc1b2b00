using Domora.Engine.Text;

namespace Domora.Engine.Assets;

/// <summary>Turns a checked file into the object a load yields, by the entry's kind.</summary>
public static class AssetDecoders
{
    private static readonly Dictionary<AssetKind, Func<CatalogEntry, byte[], object>> Decoders = new()
    {
        [AssetKind.Bytes] = static (e, b) => new TextAsset(e.Name, b),
        [AssetKind.Text] = static (e, b) => new TextAsset(e.Name, b),
        [AssetKind.Json] = static (e, b) => new TextAsset(e.Name, b),
        [AssetKind.Font] = static (e, b) => new FontAsset(e.Name, b),
        [AssetKind.SpriteFont] = static (e, b) => SpriteFontFile.Read(e.Name, b),
    };

    /// <summary>
    /// Sets how files of <paramref name="kind"/> are decoded, replacing an earlier decoder. The engine has
    /// no image codec, so <see cref="AssetKind.Image"/> needs the platform's decoder.
    /// </summary>
    public static void Register(AssetKind kind, Func<CatalogEntry, byte[], object> decode)
    {
        lock (Decoders)
        {
            Decoders[kind] = decode;
        }
    }

    /// <summary>Decodes <paramref name="bytes"/> of <paramref name="entry"/>; fails when no decoder handles its kind.</summary>
    public static object Decode(CatalogEntry entry, byte[] bytes)
    {
        Func<CatalogEntry, byte[], object>? decode;
        lock (Decoders)
        {
            Decoders.TryGetValue(entry.Kind, out decode);
        }

        return decode is null
            ? throw new NotSupportedException($"no decoder handles {entry.Kind} assets (asset \"{entry.Key}\")")
            : decode(entry, bytes);
    }
}
