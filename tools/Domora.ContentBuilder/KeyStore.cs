using System.Security.Cryptography;
using Domora.Engine.Obfuscation;
using Domora.Engine.Platform;

namespace Domora.ContentBuilder;

/// <summary>
/// The developer's content keys, kept outside the repository: the content-signing key (ECDSA P-256,
/// PKCS#8 PEM) and the two obfuscation keys. A key that is missing is created, so a fresh machine or
/// CI builds without a hand step; parallel builds racing to create one end up sharing the first.
/// </summary>
internal sealed class KeyStore
{
    public const string SigningKeyFile = "content-signing-key.pem";

    public KeyStore(string directory)
    {
        if (!Path.IsPathFullyQualified(directory))
        {
            throw new ArgumentException($"the key directory \"{directory}\" is not an absolute path; set " + EnvironmentVariables.ContentKeysFolderName);
        }

        // A private key inside a working tree is one "git add" away from being published.
        for (var dir = new DirectoryInfo(directory); dir is not null; dir = dir.Parent)
        {
            if (System.IO.Directory.Exists(Path.Combine(dir.FullName, ".git")) || File.Exists(Path.Combine(dir.FullName, ".git")))
            {
                throw new ArgumentException($"the key directory {directory} lies inside the repository {dir.FullName}; keep keys outside it");
            }
        }

        Directory = directory;
    }

    public string Directory { get; }

    /// <summary>The signing key, created on first use.</summary>
    public ECDsa SigningKey()
    {
        var pem = ReadOrCreate(SigningKeyFile, () =>
        {
            using var created = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            return System.Text.Encoding.ASCII.GetBytes(created.ExportPkcs8PrivateKeyPem());
        });
        var key = ECDsa.Create();
        key.ImportFromPem(System.Text.Encoding.ASCII.GetString(pem));
        if (key.KeySize != 256)
        {
            throw new InvalidDataException($"{Path.Combine(Directory, SigningKeyFile)} is not a P-256 key");
        }

        return key;
    }

    /// <summary>The obfuscation key of a scope ("static" or "dynamic"), created on first use.</summary>
    public byte[] ObfuscationKey(string scope)
    {
        var file = $"obfuscation-{scope}.key";
        var key = ReadOrCreate(file, () => RandomNumberGenerator.GetBytes(Decryptor.KeySize));
        return key.Length == Decryptor.KeySize
            ? key
            : throw new InvalidDataException($"{Path.Combine(Directory, file)} does not hold a {Decryptor.KeySize}-byte key");
    }

    private byte[] ReadOrCreate(string fileName, Func<byte[]> create)
    {
        var path = Path.Combine(Directory, fileName);
        if (!File.Exists(path))
        {
            System.IO.Directory.CreateDirectory(Directory);

            // Written aside and moved into place, so a build running beside this one never reads a
            // half-written key: it sees either no file or the whole key.
            var pending = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            try
            {
                using (var stream = new FileStream(pending, FileMode.CreateNew, FileAccess.Write))
                {
                    if (!OperatingSystem.IsWindows())
                    {
                        File.SetUnixFileMode(pending, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                    }

                    stream.Write(create());
                }

                File.Move(pending, path, overwrite: false);
                Console.WriteLine($"Domora.ContentBuilder: created the development key {path}");
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another build created it first; use that one.
            }
            finally
            {
                File.Delete(pending);
            }
        }

        return File.ReadAllBytes(path);
    }
}
