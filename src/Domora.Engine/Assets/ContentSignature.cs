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
