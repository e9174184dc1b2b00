/*
 * Runs the content builder's "program-keys" command as a separate process and checks its exit
 * code, its error text and the files it leaves. Every path lies under a temporary root, with one
 * folder for the developer's keys and one for the output. The tests cover a run without a host
 * key, a host key in either file form, and a key on the wrong curve.
 */
using System.Diagnostics;
using System.Security.Cryptography;

namespace Domora.Player.Tests;

/// <summary>
/// The content build's "program-keys" step, which the build runs before the player compiles: it picks
/// the public key the player embeds, the developer's or the one a host app names.
/// </summary>
public sealed class ProgramKeysToolTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each starts with an empty
    /// root and Dispose removes it afterwards.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("domora-program-keys-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Keys => Path.Combine(_root, "keys");

    private string Output => Path.Combine(_root, "out");

    [Fact]
    public void WithoutAHostKeyThePlayerEmbedsThePublicHalfOfTheDevelopersSigningKey()
    {
        // Neither folder exists yet, so the tool itself has to create the keys that are read back
        // below.
        var (code, error) = RunTool("--keys", Keys, "--out", Output);

        Assert.Equal((0, ""), (code, error));
        using var signing = ECDsa.Create();
        signing.ImportFromPem(File.ReadAllText(Path.Combine(Keys, "content-signing-key.pem")));
        // The key file holds the private key; exporting its public half in DER form gives the
        // exact bytes expected in the output.
        Assert.Equal(signing.ExportSubjectPublicKeyInfo(), File.ReadAllBytes(Path.Combine(Output, "contentPublicKey.der")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Keys, "obfuscation-static.key")), File.ReadAllBytes(Path.Combine(Output, "defaultStaticSecretKey.bytes")));
    }

    [Theory]
    [InlineData("pem")]
    [InlineData("der")]
    public void AHostsOwnPublicKeyReplacesTheDevelopersKey(string form)
    {
        using var host = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var file = Path.Combine(_root, "host-public." + form);
        // The output is compared with the DER bytes in both cases, so the PEM case also proves the
        // conversion.
        if (form == "pem")
        {
            File.WriteAllText(file, host.ExportSubjectPublicKeyInfoPem());
        }
        else
        {
            File.WriteAllBytes(file, host.ExportSubjectPublicKeyInfo());
        }

        var (code, _) = RunTool("--keys", Keys, "--out", Output, "--public-key", file);

        Assert.Equal(0, code);
        Assert.Equal(host.ExportSubjectPublicKeyInfo(), File.ReadAllBytes(Path.Combine(Output, "contentPublicKey.der")));
    }

    [Fact]
    public void AHostKeyThatIsNoP256PublicKeyStopsTheBuild()
    {
        // A P-384 key is well formed and differs only in its curve, so the refusal has to come
        // from checking the curve and not from a parsing error.
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        var file = Path.Combine(_root, "p384.pem");
        File.WriteAllText(file, other.ExportSubjectPublicKeyInfoPem());

        var (code, error) = RunTool("--keys", Keys, "--out", Output, "--public-key", file);

        Assert.Equal(1, code);
        Assert.Equal($"Domora.ContentBuilder: error: {file} is not a P-256 key", error.Trim());
        // A refused key must leave no output file behind, since the player's build would have it
        // to embed.
        Assert.False(File.Exists(Path.Combine(Output, "contentPublicKey.der")));
    }

    private static (int Code, string Error) RunTool(params string[] options)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["exec", ToolDll(), "program-keys", .. options])
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        // Stderr is read in the background while stdout is drained. Reading one to its end before
        // the other could block both processes once the unread pipe is full.
        var error = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, error.Result);
    }

    // Built with the player, beside the solution's other outputs.
    private static string ToolDll()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Domora3D.sln")))
            {
                // The tests run from a folder such as bin/Debug/net10.0, so the parent's name,
                // here "Debug", selects the tool built in the same configuration.
                var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
                return Path.Combine(dir.FullName, "tools", "Domora.ContentBuilder", "bin", configuration, "net10.0", "Domora.ContentBuilder.dll");
            }
        }

        throw new DirectoryNotFoundException("the solution folder is not above " + AppContext.BaseDirectory);
    }
}
