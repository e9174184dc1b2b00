using System.Text;
using Domora.Engine.IO;
using Newtonsoft.Json;

namespace Domora.Engine.HotUpdate;

/// <summary>
/// A supplementary metadata image: which ahead-of-time assembly it describes (simple name, version,
/// module identity) and the types of it that the hot-loaded logic relies on. Stored as UTF-8 JSON; the
/// content build makes one per player assembly the logic references.
/// </summary>
public sealed class MetadataImage
{
    /// <summary>The format marker every image carries.</summary>
    public const string FormatName = "domora-metadata-image/1";

    /// <summary>The format marker.</summary>
    [JsonProperty("format")]
    public string Format { get; set; } = FormatName;

    /// <summary>The described assembly's simple name.</summary>
    [JsonProperty("assembly")]
    public string Assembly { get; set; } = "";

    /// <summary>The described assembly's version, as "major.minor.build.revision".</summary>
    [JsonProperty("version")]
    public string Version { get; set; } = "";

    /// <summary>The described assembly's module version identifier.</summary>
    [JsonProperty("mvid")]
    public Guid Mvid { get; set; }

    /// <summary>Full names of the described assembly's types that the logic refers to.</summary>
    [JsonProperty("types")]
    public List<string> Types { get; set; } = new();

    /// <summary>The image's bytes.</summary>
    public byte[] ToBytes() => new UTF8Encoding(false).GetBytes(JsonConvert.SerializeObject(this, Formatting.Indented, ReflectionContractResolver.Settings));

    /// <summary>Reads an image; null when the bytes are not one.</summary>
    public static MetadataImage? TryParse(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0)
        {
            return null;
        }

        try
        {
            var image = JsonConvert.DeserializeObject<MetadataImage>(Encoding.UTF8.GetString(bytes), ReflectionContractResolver.Settings);
            return image is { Format: FormatName } && !string.IsNullOrEmpty(image.Assembly) && System.Version.TryParse(image.Version, out _)
                ? image
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
