/*
 * Follows FolderAssetSystem from its start over a small signed folder to the release of its
 * handles. Most tests add files to SignedContent, sign it, start the system with Initialised, ask
 * for assets and step the headless host until the handles are done, since loads complete while
 * frames run. A failed load is reported in its handle's status and exception, while content that
 * fails the catalog or signature check fails the InitializeAsync task. Handles to one key share
 * the asset, which unloads when the last of them is released.
 */
using System.Text;
using Domora.Engine.Assets;
using Domora.Engine.Hosting;
using Domora.Engine.Logging;
using Domora.Engine.Text;

namespace Domora.Engine.Tests.Assets;

public sealed class FolderAssetSystemTests : IDisposable
{
    private readonly HeadlessFrameRunner _host = new();
    private readonly SignedContent _content = new();

    public void Dispose()
    {
        _content.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void ALoadCompletesOnTheMainThreadInALaterFrame()
    {
        var system = _host.Initialised(_content.Add("key", AssetKind.Bytes, [1, 2, 3]).Sign());
        var startFrame = _host.FrameCount;
        var handle = system.LoadAssetAsync<TextAsset>("key");
        (int Thread, int Frame) completedOn = default;
        // ExecuteSynchronously asks for the continuation to run on the thread that completes the
        // task, so the recorded thread and frame are those of the completion. Without it a pool
        // thread would record its own id.
        _ = handle.Task.ContinueWith(
            _ => completedOn = (Environment.CurrentManagedThreadId, _host.FrameCount),
            TaskContinuationOptions.ExecuteSynchronously);

        // Gives a worker thread ample time to read three bytes; the handle must still be pending
        // afterwards, because no frame has been stepped to deliver the result.
        Thread.Sleep(50);
        Assert.False(handle.IsDone);
        Assert.Equal(AsyncOperationStatus.None, handle.Status);
        _host.StepUntilDone(() => handle.IsDone);

        // The test thread is the one that calls Step, so it plays the main thread here.
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn.Thread);
        Assert.True(completedOn.Frame > startFrame);
        Assert.Equal(AsyncOperationStatus.Succeeded, handle.Status);
        Assert.Equal("key.bin", handle.Result!.Name);
        Assert.Equal([1, 2, 3], handle.Result.Bytes);
    }

    [Fact]
    public void WaitingBlocksUntilTheAssetIsThereWithoutAFrame()
    {
        var system = _host.Initialised(_content.Add("key", AssetKind.Text, Encoding.UTF8.GetBytes("你好")).Sign());

        // No Step is called between the request and the result, so a wait that relied on the next
        // frame would never return.
        var text = system.LoadAssetAsync<string>("key").WaitForCompletion();

        Assert.Equal("你好", text);
    }

    [Fact]
    public void AGroupKeepsCatalogOrderAndAssetsConvertToTheRequestedType()
    {
        // The order b, a and the foreign entry between them make the result telling: the group
        // must be [2], [1], whereas sorting by key would give [1], [2] and ignoring labels would
        // add [9].
        _content.Add("b", AssetKind.Bytes, [2], "group")
            .Add("skip", AssetKind.Bytes, [9], "other")
            .Add("a", AssetKind.Bytes, [1], "group")
            .Add("config", AssetKind.Json, Encoding.UTF8.GetBytes("""{"Size": 7, "Name": "x"}"""))
            .Sign();
        var system = _host.Initialised(_content);

        var group = system.LoadAssetsAsync<byte[]>("group");
        var config = system.LoadAssetAsync<SampleConfig>("config");
        _host.StepUntilDone(() => group.IsDone && config.IsDone);

        Assert.Equal(new byte[][] { [2], [1] }, group.Result!);
        Assert.Equal(new SampleConfig { Size = 7, Name = "x" }, config.Result);
    }

    [Fact]
    public void FontsAndSpriteFontsDecodeAndUnloadWithTheirLastHandle()
    {
        byte[] fontBytes = [0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        var sheet = SpriteFontFile.Write(2, 1, new byte[8], [new SpriteGlyph("dot", 0xE000, new Maths.Rect(0, 0, 1, 1), 1, default)]);
        var system = _host.Initialised(_content.Add("font", AssetKind.Font, fontBytes).Add("icons", AssetKind.SpriteFont, sheet).Sign());

        var first = system.LoadAssetAsync<FontAsset>("font");
        var second = system.LoadAssetAsync<FontAsset>("font");
        var icons = system.LoadAssetAsync<SpriteFontAsset>("icons");
        _host.StepUntilDone(() => first.IsDone && second.IsDone && icons.IsDone);
        var font = first.Result!;

        // Both handles give the same FontAsset and each counts as one hold. The first release
        // leaves one hold and a live font; the second brings the count to 0, and the font dies and
        // drops its data.
        Assert.Same(font, second.Result);
        Assert.True(icons.Result!.TryGetGlyph(0xE000, out var dot) && dot.Name == "dot");
        first.Release();
        Assert.True(font.IsAlive);
        second.Release();
        Assert.False(font.IsAlive);
        Assert.Equal(0, font.Data.Length);
        Assert.Equal(0, system.HoldCount("font"));
        // A handle can give up its hold only once; a second release throws, so it cannot lower a
        // count that other handles rely on.
        Assert.Throws<InvalidOperationException>(second.Release);
    }

    [Fact]
    public void AHandleReleasedBeforeItCompletesHoldsNothing()
    {
        var system = _host.Initialised(_content.Add("key", AssetKind.Bytes, [1]).Sign());

        var handle = system.LoadAssetAsync<TextAsset>("key");
        // The load is still under way here, so it has to be stepped to its end before the checks.
        // If it took its hold on completion regardless, no handle would be left to release the
        // asset.
        handle.Release();
        _host.StepUntilDone(() => handle.IsDone);

        Assert.False(handle.IsValid);
        Assert.Null(handle.Result);
        Assert.Equal(0, system.HoldCount("key"));
    }

    [Fact]
    public void AFileThatDiffersFromItsDigestIsRefusedWithOneLineAndFailsItsWholeGroup()
    {
        _content.Add("good", AssetKind.Bytes, [1, 2], "group").Add("bad", AssetKind.Bytes, [3, 4], "group").Sign();
        // Offset 1 turns the bytes 3, 4 into 3, 5, which no longer match the digest taken in Add.
        _content.FlipByte("files/bad", 1);
        var system = _host.Initialised(_content);

        // The good asset is asked for both ways: within the group it is lost with the bad one, as
        // the group gives no partial list, but on its own it loads.
        var group = system.LoadAssetsAsync<TextAsset>("group");
        var single = system.LoadAssetAsync<TextAsset>("good");
        _host.StepUntilDone(() => group.IsDone && single.IsDone);

        Assert.Equal(AsyncOperationStatus.Failed, group.Status);
        Assert.IsType<ContentCheckException>(group.OperationException);
        Assert.Null(group.Result);
        // The bad file is met at the start and again by the group load, yet a single line is
        // expected.
        Assert.Equal(
            ["[Addressables] Refused to load bad.bin: the file of asset \"bad\" (files/bad) does not match its SHA-256 in the catalog"],
            _host.Log!.MessagesAt(LogLevel.Error));
        Assert.Equal(AsyncOperationStatus.Succeeded, single.Status);
    }

    [Theory]
    [InlineData("missing-key")]
    [InlineData("missing-label")]
    public void AnUnknownKeyOrLabelFailsTheLoad(string what)
    {
        var system = _host.Initialised(_content.Add("key", AssetKind.Bytes, [1], "label").Sign());

        Exception? failure;
        // A key goes through LoadAssetAsync and a label through LoadAssetsAsync. Their handles
        // differ in type, so each branch steps its own and passes on only the exception.
        if (what == "missing-key")
        {
            var handle = system.LoadAssetAsync<TextAsset>("nope");
            _host.StepUntilDone(() => handle.IsDone);
            failure = handle.OperationException;
        }
        else
        {
            var handle = system.LoadAssetsAsync<TextAsset>("nope");
            _host.StepUntilDone(() => handle.IsDone);
            failure = handle.OperationException;
        }

        Assert.IsType<InvalidKeyException>(failure);
    }

    [Fact]
    public void AnAssetOfAnotherTypeFailsTheLoad()
    {
        var system = _host.Initialised(_content.Add("key", AssetKind.Bytes, [1]).Sign());

        var handle = system.LoadAssetAsync<FontAsset>("key");
        _host.StepUntilDone(() => handle.IsDone);

        Assert.Equal(AsyncOperationStatus.Failed, handle.Status);
        Assert.Equal("the asset \"key\" is a TextAsset, not a FontAsset", handle.OperationException!.Message);
    }

    [Fact]
    public void LoadingBeforeInitialisationIsAnError()
    {
        var system = new FolderAssetSystem(_content.Sign().Settings);

        // The exception comes out of the call itself and not through a handle, so no frames are
        // stepped.
        Assert.Throws<InvalidOperationException>(() => system.LoadAssetAsync<TextAsset>("key"));
    }

    [Theory]
    [InlineData("changed-after-signing", "the content catalog's signature does not verify with the configured public key")]
    [InlineData("other-key", "the content catalog's signature does not verify with the configured public key")]
    [InlineData("no-key", "no content public key is configured, so no content can be trusted")]
    [InlineData("no-signature", "has no signature file")]
    [InlineData("unsafe-path", "the content catalog names an unsafe file path \"../outside\"")]
    [InlineData("duplicate-key", "the content catalog lists the key \"key\" more than once")]
    public void ContentThatFailsItsCheckCannotBeInitialised(string fault, string message)
    {
        _content.Add("key", AssetKind.Bytes, [1]);
        // Faults in what the catalog says go in before Sign, so the signature is valid and the
        // check of the entries has to refuse them. Faults of the signature or the key are made
        // after Sign, in the second switch.
        switch (fault)
        {
            case "unsafe-path":
                _content.Catalog.Entries[0].File = "../outside";
                break;
            case "duplicate-key":
                // Writes the same bytes to the same file again, so the entry listed twice is the
                // only thing wrong.
                _content.Add("key", AssetKind.Bytes, [1]);
                break;
        }

        _content.Sign();
        var settings = _content.Settings;
        switch (fault)
        {
            case "changed-after-signing":
                // Swaps one letter inside quoted strings, so the file remains well-formed JSON and
                // differs only from the bytes that were signed.
                File.WriteAllText(_content.CatalogPath, File.ReadAllText(_content.CatalogPath).Replace("\"key\"", "\"kez\""));
                break;
            case "other-key":
                using (var other = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256))
                {
                    // A well-formed key on the same curve as the signing key, so the verification
                    // itself fails and not the reading of the key.
                    settings = settings with { PublicKey = other.ExportSubjectPublicKeyInfo() };
                }

                break;
            case "no-key":
                settings = settings with { PublicKey = null };
                break;
            case "no-signature":
                File.Delete(Path.Combine(_content.Root, ContentCatalog.SignatureFileName));
                break;
        }

        // The Initialised helper would not do here: it takes the unaltered settings and rethrows
        // the failure that is examined below.
        var system = new FolderAssetSystem(settings);
        var init = system.InitializeAsync();
        _host.StepUntilDone(() => init.IsCompleted);

        var failure = Assert.IsType<ContentCheckException>(init.Exception!.InnerException);
        Assert.Contains(message, failure.Message);
        Assert.False(system.IsInitialized);
    }

    /// <summary>
    /// Being a record, it compares by value, which lets Assert.Equal match the deserialised object
    /// against a fresh one.
    /// </summary>
    public sealed record SampleConfig
    {
        public int Size { get; init; }

        public string Name { get; init; } = "";
    }
}
