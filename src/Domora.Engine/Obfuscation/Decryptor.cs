using System.Security.Cryptography;
using System.Text;

namespace Domora.Engine.Obfuscation;

/// <summary>
/// Opens values protected with a 32-byte key: AES-256-GCM, stored as nonce (12 bytes), ciphertext and
/// tag (16 bytes), base64 in source. A wrong key or a changed value fails the tag check.
/// </summary>
public sealed class Decryptor
{
    /// <summary>Bytes of a key.</summary>
    public const int KeySize = 32;

    private const int NonceSize = 12;
    private const int TagSize = 16;

    private readonly byte[] _key;

    /// <summary>Builds a decryptor from key bytes.</summary>
    /// <exception cref="ArgumentException">The key is missing or not <see cref="KeySize"/> bytes.</exception>
    public Decryptor(byte[]? key)
    {
        if (key is null || key.Length != KeySize)
        {
            throw new ArgumentException($"an obfuscation key has {KeySize} bytes, got {key?.Length.ToString() ?? "none"}", nameof(key));
        }

        _key = (byte[])key.Clone();
    }

    /// <summary>Opens a protected value.</summary>
    /// <exception cref="CryptographicException">The value was not protected with this key, or was changed.</exception>
    public byte[] Decrypt(byte[] protectedValue)
    {
        if (protectedValue.Length < NonceSize + TagSize)
        {
            throw new CryptographicException("the protected value is too short");
        }

        var nonce = protectedValue.AsSpan(0, NonceSize);
        var tag = protectedValue.AsSpan(protectedValue.Length - TagSize);
        var cipher = protectedValue.AsSpan(NonceSize, protectedValue.Length - NonceSize - TagSize);
        var plain = new byte[cipher.Length];
        using var aes = new AesGcm(_key, TagSize);
        aes.Decrypt(nonce, cipher, tag, plain);
        return plain;
    }

    /// <summary>Opens a base64 protected value holding UTF-8 text.</summary>
    public string DecryptString(string protectedBase64) => Encoding.UTF8.GetString(Decrypt(Convert.FromBase64String(protectedBase64)));

    /// <summary>
    /// Protects <paramref name="text"/> with <paramref name="key"/> (the content build's side); gives base64.
    /// The nonce is derived from key and text, so a build is reproducible; distinct texts get distinct nonces.
    /// </summary>
    public static string Protect(byte[] key, string text)
    {
        if (key.Length != KeySize)
        {
            throw new ArgumentException($"an obfuscation key has {KeySize} bytes, got {key.Length}", nameof(key));
        }

        var plain = Encoding.UTF8.GetBytes(text);
        var output = new byte[NonceSize + plain.Length + TagSize];
        HMACSHA256.HashData(key, plain).AsSpan(0, NonceSize).CopyTo(output);
        using var aes = new AesGcm(key, TagSize);
        aes.Encrypt(output.AsSpan(0, NonceSize), plain, output.AsSpan(NonceSize, plain.Length), output.AsSpan(NonceSize + plain.Length));
        return Convert.ToBase64String(output);
    }
}
