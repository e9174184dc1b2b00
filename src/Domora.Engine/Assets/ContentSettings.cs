using System.Text.Json;
using Newtonsoft.Json;

namespace Domora.Engine.Assets;

/// <summary>
/// Where the player's content and built-in resources are, and the public key that content must be
/// signed with. The content build writes them to <see cref="FileName"/> next to the player; a host may
/// replace any of them (for example the key from a command-line option) before installing its system.
/// </summary>
public sealed record ContentSettings
{
    /// <summary>The settings file's name in the player's directory.</summary>
    public const string FileName = "content-settings.json";

    private static readonly Lazy<ContentSettings> PlayerSettings = new(() => Load(AppContext.BaseDirectory));

    /// <summary>The folder holding the catalog, its signature and the asset files.</summary>
    public required string ContentFolder { get; init; }

    /// <summary>The folder of built-in resources, loaded by name with <see cref="BuiltinResources"/>.</summary>
    public required string ResourcesFolder { get; init; }

    /// <summary>The ECDSA P-256 public key (SubjectPublicKeyInfo, DER) the catalog's signature must verify with; null accepts no content.</summary>
    public byte[]? PublicKey { get; init; }

    /// <summary>The settings of the running player, read once from its directory.</summary>
    public static ContentSettings ForPlayer() => PlayerSettings.Value;

    /// <summary>
    /// Reads <see cref="FileName"/> in <paramref name="directory"/>; folders are relative to it. Without
    /// the file the folders are "content" and "resources" there, and there is no key; a member that is
    /// missing or not a text keeps its default.
    /// </summary>
    /// <exception cref="FormatException">The file is not a JSON object.</exception>
    public static ContentSettings Load(string directory)
    {
        var path = Path.Combine(directory, FileName);
        var file = File.Exists(path) ? SettingsFile.Read(path) : new SettingsFile();
        return new ContentSettings
        {
            ContentFolder = Path.GetFullPath(Path.Combine(directory, file.ContentFolder)),
            ResourcesFolder = Path.GetFullPath(Path.Combine(directory, file.ResourcesFolder)),
            PublicKey = string.IsNullOrEmpty(file.PublicKey) ? null : Convert.FromBase64String(file.PublicKey),
        };
    }

    /// <summary>Writes the settings file that <see cref="Load"/> reads (the content build's step).</summary>
    public static void Write(string directory, string contentFolder, string resourcesFolder, byte[] publicKey)
    {
        var file = new SettingsFile
        {
            ContentFolder = contentFolder,
            ResourcesFolder = resourcesFolder,
            PublicKey = Convert.ToBase64String(publicKey),
        };
        File.WriteAllText(Path.Combine(directory, FileName), JsonConvert.SerializeObject(file, Formatting.Indented));
    }

    private sealed class SettingsFile
    {
        [JsonProperty("contentFolder")]
        public string ContentFolder { get; set; } = "content";

        [JsonProperty("resourcesFolder")]
        public string ResourcesFolder { get; set; } = "resources";

        [JsonProperty("contentPublicKey")]
        public string? PublicKey { get; set; }

        // Read with the framework's own reader: this is the first JSON a player reads, and the first
        // use of the serializer costs tens of milliseconds the module's boot would wait for.
        public static SettingsFile Read(string path)
        {
            try
            {
                using var json = JsonDocument.Parse(File.ReadAllBytes(path));
                if (json.RootElement.ValueKind != JsonValueKind.Object)
                {
                    throw new FormatException($"{path}: the settings must be a JSON object");
                }

                var root = json.RootElement;
                string? Text(string name) => root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
                return new SettingsFile
                {
                    ContentFolder = Text("contentFolder") ?? "content",
                    ResourcesFolder = Text("resourcesFolder") ?? "resources",
                    PublicKey = Text("contentPublicKey"),
                };
            }
            catch (System.Text.Json.JsonException ex)
            {
                throw new FormatException($"{path}: {ex.Message}", ex);
            }
        }
    }
}
