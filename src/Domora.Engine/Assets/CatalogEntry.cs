using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace Domora.Engine.Assets;

/// <summary>One asset of the content catalog.</summary>
public sealed class CatalogEntry
{
    /// <summary>The key the asset is loaded by (exact, case-sensitive).</summary>
    [JsonProperty("key")]
    public string Key { get; set; } = "";

    /// <summary>The asset's name, for example "Zanto.dll"; the loaded object carries it.</summary>
    [JsonProperty("name")]
    public string Name { get; set; } = "";

    /// <summary>Labels that group the asset for <see cref="IAssetSystem.LoadAssetsAsync{T}"/>.</summary>
    [JsonProperty("labels")]
    public List<string> Labels { get; set; } = new();

    /// <summary>How the file is decoded.</summary>
    [JsonProperty("kind")]
    [JsonConverter(typeof(StringEnumConverter))]
    public AssetKind Kind { get; set; }

    /// <summary>Path of the file relative to the content folder, with forward slashes.</summary>
    [JsonProperty("file")]
    public string File { get; set; } = "";

    /// <summary>Lower-case hexadecimal SHA-256 of the file.</summary>
    [JsonProperty("sha256")]
    public string Sha256 { get; set; } = "";
}
