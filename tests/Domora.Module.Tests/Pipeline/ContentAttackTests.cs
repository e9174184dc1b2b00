/*
 * Runs the start-up pipeline over a private copy of the real packed content after altering the
 * copy, its catalog or the version record. Each test gets its own temporary program folder, filled
 * by the constructor and deleted by Dispose, so changes never reach the shared content. Refusals
 * are judged by the logged error, by the single error reported to the host and by the logic not
 * having started. Two tests accept content, one of them as packed, which shows that the refusals
 * come from the changes.
 */
using System.Security.Cryptography;
using Domora.Engine.Assets;
using Domora.Engine.Logging;

namespace Domora.Module.Tests.Pipeline;

/// <summary>
/// Attacks on the packed content by someone who can write the content folder: a changed file, content
/// re-signed with a key of their own, and an older build's content put back. None of them runs logic.
/// </summary>
public sealed class ContentAttackTests : IDisposable
{
    /// <summary>
    /// Compared whole with the text the pipeline reports, so this and the next constant must change
    /// together with the pipeline's messages.
    /// </summary>
    private const string LoadingFailed = "AOT元数据DLL或热更DLL加载失败,无法继续启动";
    private const string AddressablesFailed = "Addressables初始化失败,请确保已正确构建Addressables内容";
    private const string Refused = "[initMain] Content was refused, so none of its logic is loaded: ";

    private readonly string _program = Directory.CreateTempSubdirectory("domora-program-").FullName;

    public ContentAttackTests() => RealContent.CopyTo(Content);

    private string Content => Path.Combine(_program, ContentSettings.ContentFolderName);

    /// <summary>
    /// Runs without a version record unless a test supplies one, so that only the tests about
    /// versions depend on it.
    /// </summary>
    private ContentSettings Settings => ContentSettings.BuiltIn(_program) with { Versions = null };

    public void Dispose() => Directory.Delete(_program, recursive: true);

    /// <summary>
    /// None of these is a logic assembly: a changed font or data file must stop the logic just as a
    /// changed DLL would.
    /// </summary>
    public static TheoryData<string> ListedFiles => new()
    {
        "fonts/ZantoSans_Medium.ttf",
        "fonts/3D-ICON.spritefont.json",
        "data/GlobalEditorConfig.json",
        "metadata/Domora.Engine.metadata",
    };

    [Theory]
    [MemberData(nameof(ListedFiles))]
    public void OneChangedFileOfTheContentLoadsNoneOfItsLogic(string file)
    {
        FlipByte(file);
        using var p = new PipelineHarness().WithFolderContent(Settings);

        p.SendInitData();
        p.RunPipeline();

        // Other errors may be logged too, but exactly one may be the refusal, and it must name the
        // changed file.
        var refusal = Assert.Single(p.Errors, e => e.StartsWith(Refused, StringComparison.Ordinal));
        Assert.Contains($"({file}) does not match its SHA-256 in the catalog", refusal);
        AssertNoLogicRan(p, LoadingFailed);
    }

    [Fact]
    public void ALogicFileSwappedWhileTheRunIsUnderWayIsNotUsedTheRunLoadsTheBytesCheckedAtItsStart()
    {
        using var p = new PipelineHarness().WithFolderContent(Settings);
        // Changes the logic file at the moment this line is logged. The run must still succeed,
        // which shows it uses the bytes it already holds and does not read the file again.
        using var tamper = Log.AddSink(new OnLine("[initMain] Addressables初始化完成", () => FlipByte("code/Zanto.dll")));

        p.SendInitData();
        p.RunPipeline();
        p.Host.Step();

        Assert.True(p.Bootstrap.AreYouOK);
        Assert.Empty(p.ErrorOccuredCalls);
        Assert.Contains("[SceneLoaderManager] 欢迎回家", p.Log.Messages);
    }

    [Fact]
    public void ContentReSignedWithAnotherKeyIsRefusedWhateverTheFilesBesideItSay()
    {
        // The editor configuration changed, its digest updated, the catalog signed with a fresh key, and
        // that key's public half written where an older build read the key from.
        var config = Path.Combine(Content, "data", "GlobalEditorConfig.json");
        File.WriteAllText(config, File.ReadAllText(config).Replace("\"WallsHeight\": 3.0", "\"WallsHeight\": 30.0"));
        using var forger = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var catalog = ContentCatalog.Parse(File.ReadAllBytes(Path.Combine(Content, ContentCatalog.FileName)));
        // The digest is brought up to date so that the changed file matches its catalog entry,
        // which leaves the signature as the reason for refusal.
        catalog.Find("GlobalEditorConfig")!.Sha256 = ContentDigest.Of(File.ReadAllBytes(config));
        catalog.Version++;
        // Taken after the digest and version edits, since the same bytes are both written and
        // signed; a later edit would break the signature for the wrong reason.
        var bytes = catalog.ToBytes();
        File.WriteAllBytes(Path.Combine(Content, ContentCatalog.FileName), bytes);
        File.WriteAllBytes(Path.Combine(Content, ContentCatalog.SignatureFileName), ContentSignature.Sign(bytes, forger));
        // Offers the new key in a settings file beside the content. The expected error shows that
        // the key used for the check does not come from there.
        File.WriteAllText(
            Path.Combine(_program, "content-settings.json"),
            $$"""{ "contentFolder": "content", "resourcesFolder": "resources", "contentPublicKey": "{{Convert.ToBase64String(forger.ExportSubjectPublicKeyInfo())}}" }""");
        using var p = new PipelineHarness().WithFolderContent(Settings);

        p.SendInitData();
        p.RunPipeline();

        Assert.StartsWith(
            "[initMain] Addressables初始化失败: Domora.Engine.Assets.ContentCheckException: the content catalog's signature does not verify with the configured public key",
            Assert.Single(p.Errors));
        AssertNoLogicRan(p, AddressablesFailed);
    }

    [Fact]
    public void AnOlderBuildsContentIsRefusedOnceANewerOneWasAcceptedHere()
    {
        var record = new ContentVersionRecord(Path.Combine(_program, ContentVersionRecord.FileName));
        var version = RealContent.Catalog.Version;
        // Puts the record one ahead of the packed content: if that is version 7, the record holds
        // 8 and 7 counts as older.
        record.Accept(Content, version + 1);
        using var p = new PipelineHarness().WithFolderContent(Settings with { Versions = record });

        p.SendInitData();
        p.RunPipeline();

        // The first error must give the cause; what start-up logs after it is left open.
        Assert.Equal(
            $"[Addressables] Refused content version {version} of {Content}: this machine has accepted version {version + 1}, and older content is not loaded",
            p.Errors.First());
        AssertNoLogicRan(p, AddressablesFailed);
        // A refused run must leave the record as it was, or the older content would be accepted on
        // the next start.
        Assert.Equal(version + 1, record.HighestAccepted(Content));
    }

    [Fact]
    public void TheContentAsPackedIsAcceptedAndRecorded()
    {
        var record = new ContentVersionRecord(Path.Combine(_program, ContentVersionRecord.FileName));
        using var p = new PipelineHarness().WithFolderContent(Settings with { Versions = record });

        p.SendInitData();
        p.RunPipeline();

        Assert.True(p.Bootstrap.AreYouOK);
        // The program folder is new, so this version can only have been recorded by the run
        // itself.
        Assert.Equal(RealContent.Catalog.Version, record.HighestAccepted(Content));
    }

    private static void AssertNoLogicRan(PipelineHarness p, string reported)
    {
        Assert.False(p.Bootstrap.AreYouOK);
        // The host must hear of the failure once, with this text and no second report.
        Assert.Equal([reported], p.ErrorOccuredCalls);
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Zanto");
        Assert.DoesNotContain("[SceneLoaderManager] 欢迎回家", p.Log.Messages);
    }

    private void FlipByte(string file)
    {
        var path = Path.Combine(Content, file);
        var bytes = File.ReadAllBytes(path);
        // Flips the lowest bit of the middle byte. The length stays the same, so a size check
        // would not notice. The file must not be empty, and a second call would restore it.
        bytes[bytes.Length / 2] ^= 0x01;
        File.WriteAllBytes(path, bytes);
    }

    // Runs an action the first time a line is logged: a change made while the run is under way.
    private sealed class OnLine(string line, Action action) : ILogSink
    {
        private bool _done;

        public void Write(in LogEntry entry)
        {
            if (!_done && entry.Message == line)
            {
                // Set before the action runs, so a matching line logged by the action itself
                // cannot start it again.
                _done = true;
                action();
            }
        }
    }
}
