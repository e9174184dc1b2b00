using System.Text;
using Domora.Engine.Platform;
using Newtonsoft.Json;

namespace Domora.Engine.Assets;

/// <summary>
/// The highest content version this machine has accepted, per content folder, kept in the user's
/// configuration folder. Content older than it is refused, so signed content of an older build cannot
/// be put back in place of a newer one. Each folder has its own entry: two programs installed side by
/// side (or two working trees) ship content of their own builds and must not refuse each other's.
/// </summary>
public sealed class ContentVersionRecord(string file)
{
    /// <summary>The record's file name in the user's configuration folder.</summary>
    public const string FileName = "content-versions.json";

    private static readonly object Gate = new();

    /// <summary>The JSON file holding one version per content folder.</summary>
    public string File { get; } = file;

    /// <summary>The record in this user's configuration folder; null when the user has none.</summary>
    public static ContentVersionRecord? InUserFolder() =>
        UserFolders.Config() is { } folder ? new ContentVersionRecord(Path.Combine(folder, FileName)) : null;

    /// <summary>The highest version accepted from <paramref name="contentFolder"/>; 0 when none was.</summary>
    /// <exception cref="ContentCheckException">The record cannot be read: content is refused rather than trusted without it.</exception>
    public long HighestAccepted(string contentFolder)
    {
        lock (Gate)
        {
            return Read().GetValueOrDefault(Path.GetFullPath(contentFolder));
        }
    }

    /// <summary>Raises the folder's entry to <paramref name="version"/>; a lower version leaves it as it is.</summary>
    public void Accept(string contentFolder, long version)
    {
        lock (Gate)
        {
            var versions = Read();
            var folder = Path.GetFullPath(contentFolder);
            if (versions.GetValueOrDefault(folder) >= version)
            {
                return;
            }

            versions[folder] = version;
            Directory.CreateDirectory(Path.GetDirectoryName(File)!);

            // Written aside and moved into place: a player starting meanwhile reads the old record or the new one, never half of one.
            var pending = File + "." + Guid.NewGuid().ToString("N") + ".tmp";
            using (var writer = new JsonTextWriter(new StreamWriter(pending, append: false, new UTF8Encoding(false))) { Formatting = Formatting.Indented })
            {
                writer.WriteStartObject();
                foreach (var (name, accepted) in versions.OrderBy(v => v.Key, StringComparer.Ordinal))
                {
                    writer.WritePropertyName(name);
                    writer.WriteValue(accepted);
                }

                writer.WriteEndObject();
            }

            System.IO.File.Move(pending, File, overwrite: true);
        }
    }

    private Dictionary<string, long> Read()
    {
        if (!System.IO.File.Exists(File))
        {
            return new Dictionary<string, long>(StringComparer.Ordinal);
        }

        // Read token by token with the JSON library the module loads anyway: the reflection-based
        // serializer's first use costs the start-up tens of milliseconds, and a second JSON library
        // would stay resident for this one small file.
        try
        {
            using var reader = new JsonTextReader(new StreamReader(File, Encoding.UTF8)) { DateParseHandling = DateParseHandling.None };
            if (!reader.Read() || reader.TokenType != JsonToken.StartObject)
            {
                throw new FormatException("the record is not a JSON object");
            }

            var versions = new Dictionary<string, long>(StringComparer.Ordinal);
            while (reader.Read() && reader.TokenType == JsonToken.PropertyName)
            {
                var name = (string)reader.Value!;
                if (!reader.Read() || reader.TokenType != JsonToken.Integer || reader.Value is not long version)
                {
                    throw new FormatException($"the version of {name} is not a whole number");
                }

                versions[name] = version;
            }

            if (reader.TokenType != JsonToken.EndObject || reader.Read())
            {
                throw new FormatException("the record is not one JSON object");
            }

            return versions;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            throw new ContentCheckException($"the record of accepted content versions {File} cannot be read ({ex.Message}); delete it to accept the content installed now", ex);
        }
    }
}
