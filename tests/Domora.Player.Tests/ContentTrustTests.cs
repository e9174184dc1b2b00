/*
 * Runs the built player from a private copy of its folder after tampering with that copy, and
 * judges the outcome from its error output and a screenshot. Two tests alter the signed content
 * catalog: one signs it with a foreign key, the other restores an earlier, validly signed version
 * after a newer one has run. The third plants loose shader and font files. A welcome line in the
 * log marks content that loaded, so its absence marks a refusal.
 */
using System.Security.Cryptography;
using Domora.Engine.Assets;
using Domora.Engine.Platform;
using StbImageSharp;

namespace Domora.Player.Tests;

/// <summary>
/// The installed player's folder changed by someone who can write it: content re-signed with a key of
/// their own, an older build's content put back, shader and font files planted beside the program.
/// </summary>
public sealed class ContentTrustTests : IDisposable
{
    /// <summary>
    /// Matched as a substring of the player's log, so it has to stay in step with the message the
    /// player writes.
    /// </summary>
    private const string Welcome = "[SceneLoaderManager] 欢迎回家";
    private readonly PlayerFolderCopy _player = new();

    public void Dispose() => _player.Dispose();

    [Fact]
    public void ContentReSignedWithAnotherKeyIsRefusedWhateverTheFileBesideItSays()
    {
        var config = Path.Combine(_player.Content, "data", "GlobalEditorConfig.json");
        File.WriteAllText(config, File.ReadAllText(config).Replace("\"WallsHeight\": 3.0", "\"WallsHeight\": 30.0"));
        using var forger = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // The catalog gets the digest of the edited file, so the file agrees with its entry and
        // only the signature is left to give the change away. The edit must be on disk before this
        // reads it.
        _player.Resign(forger, catalog => catalog.Find("GlobalEditorConfig")!.Sha256 = ContentDigest.Of(File.ReadAllBytes(config)));
        File.WriteAllText(
            Path.Combine(_player.Folder, "content-settings.json"),
            $$"""{ "contentFolder": "content", "resourcesFolder": "resources", "contentPublicKey": "{{Convert.ToBase64String(forger.ExportSubjectPublicKeyInfo())}}" }""");

        var run = _player.RunHeadless();

        Assert.Contains(run.StderrLines, l => l.Contains("[initMain] Addressables初始化失败: Domora.Engine.Assets.ContentCheckException: the content catalog's signature does not verify", StringComparison.Ordinal));
        Assert.DoesNotContain(run.StderrLines, l => l.Contains(Welcome, StringComparison.Ordinal));
    }

    [Fact]
    public void AnOlderBuildsContentIsRefusedOnceANewerOneRanOnThisMachine()
    {
        // The newer build: the same content under a higher version, signed with the developer's key as the build signs it.
        var older = File.ReadAllBytes(_player.CatalogPath);
        // Both files are kept before Resign replaces them; the pair has to go back together, since
        // the signature covers these exact catalog bytes.
        var olderSignature = File.ReadAllBytes(_player.SignaturePath);
        var version = ContentCatalog.Parse(older).Version;
        using (var signingKey = DeveloperSigningKey())
        {
            _player.Resign(signingKey, catalog => catalog.Version = version + 1);
        }

        // This run has to come first and succeed: it makes the machine accept version + 1, which
        // the second run is then measured against.
        Assert.Contains(_player.RunHeadless().StderrLines, l => l.Contains(Welcome, StringComparison.Ordinal));

        File.WriteAllBytes(_player.CatalogPath, older);
        File.WriteAllBytes(_player.SignaturePath, olderSignature);
        var run = _player.RunHeadless();

        Assert.Contains(
            $"[error] [Addressables] Refused content version {version} of {_player.Content}: this machine has accepted version {version + 1}, and older content is not loaded",
            run.StderrLines);
        Assert.DoesNotContain(run.StderrLines, l => l.Contains(Welcome, StringComparison.Ordinal));
    }

    [Fact]
    public void ShaderAndFontFilesPlantedBesideThePlayerAreNeverRead()
    {
        // A lit shader that paints everything magenta, where an older build read its shaders from.
        var shaders = Directory.CreateDirectory(Path.Combine(_player.Folder, "Shaders")).FullName;
        // The description and vertex stage are the engine's own, so the planted shader would be
        // complete and its magenta would show if it were read.
        foreach (var file in new[] { "Lit.shader.json", "Lit.vert.glsl" })
        {
            File.WriteAllText(Path.Combine(shaders, file), EngineResource("Shaders/" + file));
        }

        File.WriteAllText(Path.Combine(shaders, "Lit.frag.glsl"), "#version 330 core\nout vec4 fragColor;\nvoid main() { fragColor = vec4(1.0, 0.0, 1.0, 1.0); }\n");
        var fonts = Directory.CreateDirectory(Path.Combine(_player.Folder, "Fonts")).FullName;
        File.WriteAllText(Path.Combine(fonts, "DejaVuSans.ttf"), "not a font");
        var shot = Path.Combine(_player.Folder, "shot.png");

        var run = _player.Run(["--frames", "60", "--size", "320x180", "--screenshot", shot], new Dictionary<string, string> { ["SDL_VIDEO_DRIVER"] = "offscreen" });

        Assert.Equal(0, run.ExitCode);
        // Without this check a player that drew no scene would also pass the search for magenta.
        Assert.Contains(run.StderrLines, l => l.Contains(Welcome, StringComparison.Ordinal));
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // The image was decoded to three bytes a pixel, so pixel i starts at byte 3 * i. The
        // margins around 255, 0, 255 still count a slightly altered magenta.
        var magenta = Enumerable.Range(0, image.Width * image.Height)
            .Count(i => image.Data[3 * i] > 240 && image.Data[3 * i + 1] < 16 && image.Data[3 * i + 2] > 240);
        Assert.Equal(0, magenta);
    }

    /// <summary>
    /// Reads a text resource embedded in the engine's assembly; an unknown name gives a null
    /// stream, on which the StreamReader constructor throws.
    /// </summary>
    private static string EngineResource(string name)
    {
        using var stream = typeof(ContentCatalog).Assembly.GetManifestResourceStream(name)!;
        return new StreamReader(stream).ReadToEnd();
    }

    // The key the content build signs with, from the folder the build keeps it in.
    private static ECDsa DeveloperSigningKey()
    {
        // The environment's folder wins over the user's configuration folder. A machine without
        // the key file fails here with an exception, and the caller disposes the returned key.
        var folder = EnvironmentVariables.Process.ContentKeysFolder ?? UserFolders.Config()!;
        var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(Path.Combine(folder, "content-signing-key.pem")));
        return key;
    }
}
