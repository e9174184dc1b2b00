using System.Security.Cryptography;
using Domora.Engine.Assets;

namespace Domora.Player.Tests;

/// <summary>
/// The built player installed in a folder of its own, with a home folder of its own (so its record of
/// accepted content stays apart from the user's), to be changed as someone who can write it would.
/// </summary>
public sealed class PlayerFolderCopy : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("domora-installed-").FullName;

    public PlayerFolderCopy()
    {
        var source = AppContext.BaseDirectory;
        Directory.CreateDirectory(Folder);
        Directory.CreateDirectory(Home);
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            if (relative.StartsWith("runtimes" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                continue;
            }

            var target = Path.Combine(Folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        // The native libraries are only read: linked, not copied.
        Directory.CreateSymbolicLink(Path.Combine(Folder, "runtimes"), Path.Combine(source, "runtimes"));
    }

    public string Folder => Path.Combine(_root, "player");

    public string Content => Path.Combine(Folder, ContentSettings.ContentFolderName);

    public string CatalogPath => Path.Combine(Content, ContentCatalog.FileName);

    public string SignaturePath => Path.Combine(Content, ContentCatalog.SignatureFileName);

    private string Home => Path.Combine(_root, "home");

    /// <summary>Changes the catalog with <paramref name="change"/> and signs it with <paramref name="key"/>.</summary>
    public void Resign(ECDsa key, Action<ContentCatalog> change)
    {
        var catalog = ContentCatalog.Parse(File.ReadAllBytes(CatalogPath));
        change(catalog);
        var bytes = catalog.ToBytes();
        File.WriteAllBytes(CatalogPath, bytes);
        File.WriteAllBytes(SignaturePath, ContentSignature.Sign(bytes, key));
    }

    public PlayerOutput RunHeadless() => Run(["--headless", "--frames", "120"]);

    public PlayerOutput Run(string[] args, Dictionary<string, string>? environment = null)
    {
        var env = new Dictionary<string, string>(environment ?? new()) { ["HOME"] = Home, ["XDG_CONFIG_HOME"] = "", ["XDG_CACHE_HOME"] = "" };
        return new PlayerLauncher(Path.Combine(Folder, "Domora.Player.dll")).Run(args, environment: env, timeoutSeconds: 120);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
