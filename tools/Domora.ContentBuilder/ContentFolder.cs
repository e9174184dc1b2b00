using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Domora.Engine.Assets;

namespace Domora.ContentBuilder;

/// <summary>The content folder being packed: asset files, then the catalog and its signature, then stale files removed.</summary>
internal sealed partial class ContentFolder(string root)
{
    private readonly ContentCatalog _catalog = new();
    private readonly HashSet<string> _written = new(StringComparer.Ordinal);

    public string Root { get; } = root;

    public int Count => _catalog.Entries.Count;

    public void Add(string key, string name, List<string> labels, AssetKind kind, string file, byte[] bytes)
    {
        if (!SafeName().IsMatch(key) || _catalog.Find(key) is not null)
        {
            throw new ArgumentException($"the asset key \"{key}\" is not a plain name or is used twice");
        }

        var path = Path.GetFullPath(Path.Combine(Root, file));
        OutputFiles.Write(path, bytes);
        _written.Add(path);
        _catalog.Entries.Add(new CatalogEntry { Key = key, Name = name, Labels = labels, Kind = kind, File = file, Sha256 = ContentDigest.Of(bytes) });
    }

    public void Write(ECDsa signingKey)
    {
        var catalogPath = Path.GetFullPath(Path.Combine(Root, ContentCatalog.FileName));
        var signaturePath = Path.GetFullPath(Path.Combine(Root, ContentCatalog.SignatureFileName));
        var bytes = WithVersion(catalogPath);

        // ECDSA signatures are randomised; keep the old one while it still verifies, so an unchanged
        // catalog leaves the folder untouched.
        var old = File.Exists(signaturePath) && File.Exists(catalogPath) && File.ReadAllBytes(catalogPath).AsSpan().SequenceEqual(bytes)
            ? File.ReadAllBytes(signaturePath)
            : null;
        if (old is null || !signingKey.VerifyData(bytes, old, HashAlgorithmName.SHA256))
        {
            OutputFiles.Write(signaturePath, ContentSignature.Sign(bytes, signingKey));
        }

        OutputFiles.Write(catalogPath, bytes);
        _written.Add(catalogPath);
        _written.Add(signaturePath);
        OutputFiles.Prune(Root, _written);
    }

    // The version rises with every build that changes the catalog: the build's time in seconds, or one
    // above the folder's last version should the clock stand behind it. An unchanged catalog keeps its
    // version, so a rebuild with nothing new leaves the folder as it is.
    private byte[] WithVersion(string catalogPath)
    {
        var previous = PreviousCatalog(catalogPath);
        if (previous is not null)
        {
            _catalog.Version = previous.Version;
            var unchanged = _catalog.ToBytes();
            if (unchanged.AsSpan().SequenceEqual(File.ReadAllBytes(catalogPath)))
            {
                return unchanged;
            }
        }

        _catalog.Version = Math.Max(DateTimeOffset.UtcNow.ToUnixTimeSeconds(), (previous?.Version ?? 0) + 1);
        return _catalog.ToBytes();
    }

    private static ContentCatalog? PreviousCatalog(string catalogPath)
    {
        try
        {
            return File.Exists(catalogPath) ? ContentCatalog.Parse(File.ReadAllBytes(catalogPath)) : null;
        }
        catch (ContentCheckException)
        {
            // A catalog of an older format: packed anew with a fresh version.
            return null;
        }
    }

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9._-]*$")]
    private static partial Regex SafeName();
}
