using System.Security.Cryptography;

namespace Domora.Engine.Assets;

/// <summary>SHA-256 digests as the catalog writes them.</summary>
public static class ContentDigest
{
    /// <summary>Lower-case hexadecimal SHA-256 of <paramref name="bytes"/>.</summary>
    public static string Of(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>Fails with <see cref="ContentCheckException"/> when the bytes differ from what the catalog recorded.</summary>
    public static void Check(CatalogEntry entry, byte[] bytes)
    {
        if (!string.Equals(Of(bytes), entry.Sha256, StringComparison.OrdinalIgnoreCase))
        {
            throw new ContentCheckException($"the file of asset \"{entry.Key}\" ({entry.File}) does not match its SHA-256 in the catalog");
        }
    }
}
