using System.Security.Cryptography;

namespace Domora.ContentBuilder;

/// <summary>
/// Writes the keys the program is built with, for the build to embed as built-in resources: the
/// content's public key (SubjectPublicKeyInfo, DER) and the static obfuscation key. The public key is
/// the host's own when it names one ("--public-key", PEM or DER), else the public half of the
/// developer's signing key, so content is trusted only if the program itself says so.
/// </summary>
internal static class ProgramKeysCommand
{
    public const string PublicKeyFile = "contentPublicKey.der";
    public const string StaticKeyFile = "defaultStaticSecretKey.bytes";

    public static void Run(CommandLine options)
    {
        var keys = new KeyStore(options.Required("keys"));
        var output = Path.GetFullPath(options.Required("out"));
        var supplied = options.All("public-key").SingleOrDefault(path => path.Length > 0);
        byte[] publicKey;
        if (supplied is null)
        {
            using var signingKey = keys.SigningKey();
            publicKey = signingKey.ExportSubjectPublicKeyInfo();
        }
        else
        {
            publicKey = ReadPublicKey(supplied);
        }

        OutputFiles.Write(Path.Combine(output, PublicKeyFile), publicKey);
        OutputFiles.Write(Path.Combine(output, StaticKeyFile), keys.ObfuscationKey("static"));
    }

    // A P-256 public key as PEM ("-----BEGIN PUBLIC KEY-----") or as DER; anything else stops the build.
    private static byte[] ReadPublicKey(string path)
    {
        var bytes = File.ReadAllBytes(path);
        using var key = ECDsa.Create();
        try
        {
            var text = System.Text.Encoding.ASCII.GetString(bytes);
            if (text.Contains("-----BEGIN", StringComparison.Ordinal))
            {
                key.ImportFromPem(text);
            }
            else
            {
                key.ImportSubjectPublicKeyInfo(bytes, out _);
            }
        }
        catch (Exception ex) when (ex is CryptographicException or ArgumentException)
        {
            throw new InvalidDataException($"{path} is not an ECDSA public key (PEM or DER): {ex.Message}", ex);
        }

        return key.KeySize == 256
            ? key.ExportSubjectPublicKeyInfo()
            : throw new InvalidDataException($"{path} is not a P-256 key");
    }
}
