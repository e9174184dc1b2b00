using System.Text;
using Domora.Engine.IO;
using Newtonsoft.Json;

namespace Domora.Engine.Assets;

/// <summary>The list of assets in a content folder. Its file is what the content signature covers.</summary>
public sealed class ContentCatalog
{
    /// <summary>The catalog's file name inside the content folder.</summary>
    public const string FileName = "catalog.json";

    /// <summary>The detached signature's file name inside the content folder.</summary>
    public const string SignatureFileName = "catalog.json.sig";

    /// <summary>The format this code reads and writes; format 2 added the version.</summary>
    public const int CurrentFormat = 2;

    /// <summary>Format number of the file.</summary>
    [JsonProperty("format")]
    public int Format { get; set; } = CurrentFormat;

    /// <summary>
    /// The content's version, set by the content build and rising with every build; signed with the rest,
    /// so a machine can refuse content older than what it has already accepted.
    /// </summary>
    [JsonProperty("version")]
    public long Version { get; set; }

    /// <summary>Every asset, in packing order; label groups keep this order.</summary>
    [JsonProperty("entries")]
    public List<CatalogEntry> Entries { get; set; } = new();

    /// <summary>The entry stored under <paramref name="key"/>, or null.</summary>
    public CatalogEntry? Find(string key) => Entries.FirstOrDefault(e => e.Key == key);

    /// <summary>The entries carrying <paramref name="label"/>, in catalog order.</summary>
    public IReadOnlyList<CatalogEntry> WithLabel(string label) => Entries.Where(e => e.Labels.Contains(label)).ToList();

    /// <summary>Writes the catalog as indented UTF-8 JSON (the exact bytes that get signed).</summary>
    public byte[] ToBytes() => new UTF8Encoding(false).GetBytes(JsonConvert.SerializeObject(this, Formatting.Indented, ReflectionContractResolver.Settings));

    /// <summary>Reads a catalog file; fails with <see cref="ContentCheckException"/> when it is not one.</summary>
    public static ContentCatalog Parse(byte[] bytes)
    {
        ContentCatalog? catalog;
        try
        {
            catalog = JsonConvert.DeserializeObject<ContentCatalog>(Encoding.UTF8.GetString(bytes), ReflectionContractResolver.Settings);
        }
        catch (JsonException ex)
        {
            throw new ContentCheckException($"the content catalog is not valid JSON: {ex.Message}", ex);
        }

        if (catalog is null || catalog.Format != CurrentFormat)
        {
            throw new ContentCheckException($"the content catalog has format {catalog?.Format}, expected {CurrentFormat}");
        }

        if (catalog.Version <= 0)
        {
            throw new ContentCheckException($"the content catalog has no version (it says {catalog.Version})");
        }

        // JSON null in place of the list, an entry or one of its texts would otherwise surface later as a crash.
        if (catalog.Entries is null || catalog.Entries.Any(IsIncomplete))
        {
            throw new ContentCheckException("the content catalog has a missing entry or entry member");
        }

        foreach (var entry in catalog.Entries)
        {
            ContentPaths.CheckRelative(entry.File);
        }

        var duplicate = catalog.Entries.GroupBy(e => e.Key, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null)
        {
            throw new ContentCheckException($"the content catalog lists the key \"{duplicate.Key}\" more than once");
        }

        return catalog;
    }

    private static bool IsIncomplete(CatalogEntry? entry) =>
        entry is null || entry.Key is null || entry.Name is null || entry.File is null || entry.Sha256 is null
        || entry.Labels is null || entry.Labels.Any(label => label is null);
}
