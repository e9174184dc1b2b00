/*
 * Starts a FolderAssetSystem over signed content and damages a file before or after that start, to
 * see what becomes of the system's Refusal. A file found bad at the start leaves the system
 * initialised but with a refusal, which is logged once and handed to loads of that asset. A file
 * changed later is caught only once its checked bytes have been used up. Starting again over
 * repaired content clears the refusal.
 */
using Domora.Engine.Assets;
using Domora.Engine.Hosting;
using Domora.Engine.Logging;

namespace Domora.Engine.Tests.Assets;

/// <summary>Every listed file is checked when the system starts; a refused one stays the system's refusal.</summary>
public sealed class ContentRefusalTests : IDisposable
{
    private readonly HeadlessFrameRunner _host = new();
    private readonly SignedContent _content = new();

    public void Dispose()
    {
        _content.Dispose();
        _host.Dispose();
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "changed", "the file of asset \"config\" (files/config) does not match its SHA-256 in the catalog" },
        { "missing", "the file of asset \"config\" (files/config) cannot be read: " },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AChangedOrMissingFileIsRefusedWhenTheSystemStartsBeforeAnythingLoadsIt(string fault, string refusal)
    {
        _content.Add("logic", AssetKind.Bytes, [1], "code").Add("config", AssetKind.Json, "{}"u8.ToArray()).Sign();
        // The damage comes after Sign, so the catalog and its signature still verify and only the
        // file disagrees with the digest that Add took.
        if (fault == "changed")
        {
            _content.FlipByte("files/config");
        }
        else
        {
            File.Delete(Path.Combine(_content.Root, "files", "config"));
        }

        var system = _host.Initialised(_content);

        Assert.True(system.IsInitialized);
        Assert.StartsWith(refusal, system.Refusal!.Message);
        // The log line names the asset by its catalog Name, which SignedContent builds as the key
        // plus ".bin", while the refusal after it uses the key and path.
        Assert.StartsWith("[Addressables] Refused to load config.bin: " + refusal, Assert.Single(_host.Log!.MessagesAt(LogLevel.Error)));

        // Loading it again is refused with the same failure and no second line; the untouched asset still loads.
        var config = system.LoadAssetAsync<TextAsset>("config");
        var logic = system.LoadAssetAsync<TextAsset>("logic");
        _host.StepUntilDone(() => config.IsDone && logic.IsDone);
        Assert.Same(system.Refusal, config.OperationException);
        Assert.Equal(AsyncOperationStatus.Succeeded, logic.Status);
        Assert.Single(_host.Log.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void AFileChangedAfterTheStartIsNotUsedTheFirstLoadTakesTheBytesCheckedThenAndALaterOneRefusesIt()
    {
        _content.Add("key", AssetKind.Bytes, [1, 2]).Sign();
        var system = _host.Initialised(_content);
        // The file now holds 0, 2, yet the first load must still give 1, 2, the bytes that were
        // checked at the start.
        _content.FlipByte("files/key");

        var first = system.LoadAssetAsync<TextAsset>("key");
        _host.StepUntilDone(() => first.IsDone);
        Assert.Equal([1, 2], first.Result!.Bytes);
        Assert.Null(system.Refusal);
        // Gives up the only hold on the asset, so the next load cannot share the loaded one and
        // has to go back to the changed file.
        first.Release();

        var again = system.LoadAssetAsync<TextAsset>("key");
        _host.StepUntilDone(() => again.IsDone);
        Assert.IsType<ContentCheckException>(again.OperationException);
        Assert.Same(again.OperationException, system.Refusal);
    }

    [Fact]
    public void StartingAgainOverRepairedContentClearsTheRefusal()
    {
        _content.Add("key", AssetKind.Bytes, [1, 2]).Sign();
        _content.FlipByte("files/key");
        var system = _host.Initialised(_content);
        Assert.NotNull(system.Refusal);
        // FlipByte XORs with 1, so a second flip restores the file: 1 became 0 and is 1 again,
        // which matches the signed digest.
        _content.FlipByte("files/key");

        var init = system.InitializeAsync();
        _host.StepUntilDone(() => init.IsCompleted);

        Assert.Null(system.Refusal);
    }
}
