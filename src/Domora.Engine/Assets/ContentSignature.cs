using System.Security.Cryptography;

namespace Domora.Engine.Assets;

/// <summary>The catalog's detached signature: ECDSA P-256 over SHA-256 of the catalog file, IEEE P1363 form.</summary>
public static class ContentSignature
{
    /// <summary>Signs the catalog bytes with a P-256 private key.</summary>
    public static byte[] Sign(byte[] catalogBytes, ECDsa privateKey) => privateKey.SignData(catalogBytes, HashAlgorithmName.SHA256);

    /// <summary>Fails with <see cref="ContentCheckException"/> unless <paramref name="signature"/> is a signature of the catalog by <paramref name="publicKey"/>.</summary>
    public static void Verify(byte[] catalogBytes, byte[] signature, byte[]? publicKey)
    {
        if (publicKey is null)
        {
            throw new ContentCheckException("no content public key is configured, so no content can be trusted");
        }

        using var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(publicKey, out _);
        }
        catch (CryptographicException ex)
        {
            throw new ContentCheckException("the configured content public key is not a valid key", ex);
        }

        if (key.KeySize != 256 || !key.VerifyData(catalogBytes, signature, HashAlgorithmName.SHA256))
        {
            throw new ContentCheckException("the content catalog's signature does not verify with the configured public key");
        }
    }
}

/// <summary>SHA-256 digests as the catalog writes them.</summary>
public static class ContentDigest
{
    /// <summary>Lower-case hexadecimal SHA-256 of <paramref name="bytes"/>.</summary>
    public static string Of(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>Fails with <see cref="ContentCheckException"/> when the bytes differ from what the catalog recorded.</summary>
    public static void Check(CatalogEntry entry, byte[] bytes)
    {
        if (!CryptographicOperations.FixedTimeEquals(
                System.Text.Encoding.ASCII.GetBytes(Of(bytes)),
                System.Text.Encoding.ASCII.GetBytes(entry.Sha256.ToLowerInvariant())))
        {
            throw new ContentCheckException($"the file of asset \"{entry.Key}\" ({entry.File}) does not match its SHA-256 in the catalog");
        }
    }
}
