using System.Security.Cryptography;
using Domora.Engine.Assets;

namespace Domora.Engine.Tests.Assets;

/// <summary>A content folder in a temporary directory, signed with a key made for the test.</summary>
public sealed class SignedContent : IDisposable
{
    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public SignedContent()
    {
        Directory.CreateDirectory(Root);
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "domora-content-" + Guid.NewGuid().ToString("N"));

    public ContentCatalog Catalog { get; } = new() { Version = 1 };

    public ContentSettings Settings => new()
    {
        ContentFolder = Root,
        PublicKey = _key.ExportSubjectPublicKeyInfo(),
    };

    /// <summary>Writes an asset file and lists it; call <see cref="Sign"/> afterwards.</summary>
    public SignedContent Add(string key, AssetKind kind, byte[] bytes, params string[] labels)
    {
        var file = "files/" + key;
        Directory.CreateDirectory(Path.Combine(Root, "files"));
        File.WriteAllBytes(Path.Combine(Root, "files", key), bytes);
        Catalog.Entries.Add(new CatalogEntry { Key = key, Name = key + ".bin", Labels = [.. labels], Kind = kind, File = file, Sha256 = ContentDigest.Of(bytes) });
        return this;
    }

    /// <summary>Writes the catalog and signs it.</summary>
    public SignedContent Sign()
    {
        var bytes = Catalog.ToBytes();
        File.WriteAllBytes(CatalogPath, bytes);
        File.WriteAllBytes(Path.Combine(Root, ContentCatalog.SignatureFileName), ContentSignature.Sign(bytes, _key));
        return this;
    }

    public string CatalogPath => Path.Combine(Root, ContentCatalog.FileName);

    /// <summary>Changes one byte of a file inside the content folder.</summary>
    public void FlipByte(string relativeFile, int offset = 0)
    {
        var path = Path.Combine(Root, relativeFile);
        var bytes = File.ReadAllBytes(path);
        bytes[offset] ^= 0x01;
        File.WriteAllBytes(path, bytes);
    }

    public void Dispose()
    {
        _key.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
