/*
 * Runs FolderAssetSystem against a ContentVersionRecord in a temporary folder, a JSON file that
 * maps content folders to the highest version accepted from them. Each test prepares the record
 * and the signed catalog, starts the system, mostly through Initialise, and then looks at the
 * failure, the log or the record. An equal or higher version is accepted and recorded, while a
 * lower one, or content with a refused file, leaves the record as it was. A record that cannot be
 * parsed stops the start, but one that cannot be written only costs a warning.
 */
using Domora.Engine.Assets;
using Domora.Engine.Hosting;
using Domora.Engine.Logging;

namespace Domora.Engine.Tests.Assets;

/// <summary>The catalog's version against this machine's record: older content is refused, newer raises the record.</summary>
public sealed class ContentVersionTests : IDisposable
{
    private readonly HeadlessFrameRunner _host = new();
    private readonly SignedContent _content = new();
    private readonly string _recordFolder = Directory.CreateTempSubdirectory("domora-versions-").FullName;

    public ContentVersionTests() => Record = new ContentVersionRecord(Path.Combine(_recordFolder, ContentVersionRecord.FileName));

    private ContentVersionRecord Record { get; }

    public void Dispose()
    {
        _content.Dispose();
        _host.Dispose();
        Directory.Delete(_recordFolder, recursive: true);
    }

    [Theory]
    [InlineData(0L, 5L, true, 5L)]   // first content on this machine
    [InlineData(5L, 5L, true, 5L)]   // the same content again
    [InlineData(5L, 9L, true, 9L)]   // a newer build
    [InlineData(9L, 5L, false, 9L)]  // an older build's content put back
    public void ContentOlderThanTheNewestAcceptedIsRefusedWithOneLine(long accepted, long version, bool loads, long recordedAfter)
    {
        // Zero stands for a folder without a record, which is also what HighestAccepted returns
        // for one, so that row writes nothing beforehand.
        if (accepted > 0)
        {
            Record.Accept(_content.Root, accepted);
        }

        // Has to be set before Sign, which serialises the catalog and signs those bytes; a later
        // change would not reach the file.
        _content.Catalog.Version = version;
        _content.Add("key", AssetKind.Bytes, [1]).Sign();

        var (system, failure) = Initialise();

        Assert.Equal(loads, system.IsInitialized);
        Assert.Equal(recordedAfter, Record.HighestAccepted(_content.Root));
        if (!loads)
        {
            Assert.IsType<ContentCheckException>(failure);
            // Only the row with 9 accepted and 5 offered gets here, so the message can hold both
            // numbers as literals. Comparing the whole list also proves that just one error was
            // logged.
            Assert.Equal(
                [$"[Addressables] Refused content version 5 of {_content.Root}: this machine has accepted version 9, and older content is not loaded"],
                _host.Log!.MessagesAt(LogLevel.Error));
        }
    }

    [Fact]
    public void EachContentFolderHasItsOwnVersionSoProgramsSideBySideDoNotRefuseEachOther()
    {
        // 100 lies well above this content's version 3, so a version shared between folders would
        // make the start below fail.
        Record.Accept(Path.Combine(_recordFolder, "other-program", "content"), 100);
        _content.Catalog.Version = 3;
        _content.Add("key", AssetKind.Bytes, [1]).Sign();

        Assert.True(Initialise().System.IsInitialized);
        Assert.Equal(100, Record.HighestAccepted(Path.Combine(_recordFolder, "other-program", "content")));
        Assert.Equal(3, Record.HighestAccepted(_content.Root));
    }

    [Fact]
    public void ContentWithARefusedFileDoesNotRaiseTheRecord()
    {
        _content.Catalog.Version = 7;
        _content.Add("key", AssetKind.Bytes, [1, 2]).Sign();
        _content.FlipByte("files/key");

        // Version 7 is newer than the empty record and would be accepted on its own; the flipped
        // byte alone keeps the record at 0. The result is not checked because a refused file does
        // not stop initialisation.
        Initialise();

        Assert.Equal(0, Record.HighestAccepted(_content.Root));
    }

    [Fact]
    public void AnUnreadableRecordRefusesTheContentNamingTheRecord()
    {
        File.WriteAllText(Record.File, "{ not json");
        _content.Add("key", AssetKind.Bytes, [1]).Sign();

        var (system, failure) = Initialise();

        Assert.False(system.IsInitialized);
        Assert.Contains(Record.File, Assert.IsType<ContentCheckException>(failure).Message);
    }

    /// <summary>
    /// Each row breaks one rule: the root is an array, the version is a string, a fraction, or a
    /// number above the long maximum of about 9.2e18, a second object follows the first, or the
    /// JSON holds a comment.
    /// </summary>
    [Theory]
    [InlineData("[5]")]
    [InlineData("{ \"/content\": \"5\" }")]
    [InlineData("{ \"/content\": 5.5 }")]
    [InlineData("{ \"/content\": 99999999999999999999 }")]
    [InlineData("{ \"/content\": 5 } {}")]
    [InlineData("{ /* hand-edited */ \"/content\": 5 }")]
    public void ARecordThatIsNotOneObjectOfWholeVersionsRefusesTheContent(string record)
    {
        File.WriteAllText(Record.File, record);
        _content.Add("key", AssetKind.Bytes, [1]).Sign();

        var (system, failure) = Initialise();

        Assert.False(system.IsInitialized);
        Assert.Contains(Record.File, Assert.IsType<ContentCheckException>(failure).Message);
    }

    [Fact]
    public void ARecordThatCannotBeWrittenLeavesCheckedContentUsableWithAWarning()
    {
        // The record's place is taken by a folder, so it can be read as absent but never written.
        var blocked = new ContentVersionRecord(Path.Combine(_recordFolder, "record.json"));
        Directory.CreateDirectory(blocked.File);
        _content.Add("key", AssetKind.Bytes, [1]).Sign();

        // Built here and not through Initialise, which would pass the ordinary Record in place of
        // the blocked one.
        var system = new FolderAssetSystem(_content.Settings with { Versions = blocked });
        var init = system.InitializeAsync();
        _host.StepUntilDone(() => init.IsCompleted);

        Assert.True(system.IsInitialized);
        // Version 1 is the default that SignedContent gives its catalog.
        Assert.Contains(_host.Log!.MessagesAt(LogLevel.Warning), w => w.StartsWith("[Addressables] Could not record that content version 1 was accepted: ", StringComparison.Ordinal));
    }

    private (FolderAssetSystem System, Exception? Failure) Initialise()
    {
        var system = new FolderAssetSystem(_content.Settings with { Versions = Record });
        var init = system.InitializeAsync();
        _host.StepUntilDone(() => init.IsCompleted);
        // A failed task wraps its error in an AggregateException, so the inner one is the real
        // cause, and it is null after success. Reading it here does not rethrow, unlike the
        // Initialised helper, so tests can inspect a failed start.
        return (system, init.Exception?.InnerException);
    }
}
