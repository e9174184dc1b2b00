using Domora.Engine.Assets;

namespace Domora.Module.Tests.Pipeline;

/// <summary>The content that the build packed beside the tests, exactly as it packs it beside the player.</summary>
public static class RealContent
{
    /// <summary>The settings the player has, with the key built in, but no record of accepted versions (tests set their own).</summary>
    public static ContentSettings Settings => ContentSettings.BuiltIn(AppContext.BaseDirectory) with { Versions = null };

    public static ContentCatalog Catalog => ContentCatalog.Parse(File.ReadAllBytes(Path.Combine(Settings.ContentFolder, ContentCatalog.FileName)));

    /// <summary>The bytes of the packed asset under <paramref name="key"/>.</summary>
    public static byte[] Bytes(string key) =>
        File.ReadAllBytes(Path.Combine(Settings.ContentFolder, Catalog.Find(key)!.File));

    /// <summary>The entries labelled <paramref name="label"/>.</summary>
    public static IReadOnlyList<CatalogEntry> Labelled(string label) => Catalog.WithLabel(label);

    /// <summary>A copy of the packed content folder in a temporary directory, to tamper with.</summary>
    public static string CopyToTemporaryFolder() => CopyTo(Directory.CreateTempSubdirectory("domora-content-").FullName);

    /// <summary>Copies the packed content folder to <paramref name="target"/> and returns it.</summary>
    public static string CopyTo(string target)
    {
        foreach (var file in Directory.EnumerateFiles(Settings.ContentFolder, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(Settings.ContentFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        return target;
    }
}
