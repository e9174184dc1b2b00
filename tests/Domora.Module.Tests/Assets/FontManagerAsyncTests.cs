/*
 * Checks the asynchronous loading methods of FontManager: what they return, what they log and
 * which asset handles stay open. Calls go through the harness, whose Start and Await run them
 * under the main-thread context so that their continuations resume in later frames. The in-memory
 * asset system records requested keys and open handles, which shows whether a result came from a
 * load or from the manager's own maps.
 */
using Domora.Engine.Assets;
using Domora.Engine.Logging;
using Domora.Engine.Text;

namespace Domora.Module.Tests.Assets;

public sealed class FontManagerAsyncTests : IDisposable
{
    private readonly AssetHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void AFontLoadsOverLaterFramesAndIsKeptWithItsHandle()
    {
        var medium = AssetHarness.Font("Medium");
        _h.Assets.Add("ZantoSans_Medium", medium);
        // Delays completion by some frames, so the task is still pending when checked right after
        // the start.
        _h.Assets.CompletionFrames = 3;
        var manager = FontManager.Instance;

        var task = _h.Start(() => manager.GetFontAsync("ZantoSans_Medium"));

        Assert.False(task.IsCompleted);
        Assert.Same(medium, _h.Finish(task));
        Assert.Same(medium, manager.GetAny("ZantoSans_Medium"));
        Assert.Equal(1, _h.Assets.OpenHandles);
        // With the earlier request cleared, an empty list at the end shows that the second call
        // was served from the map.
        _h.Assets.Requests.Clear();
        Assert.Same(medium, _h.Await(() => manager.GetFontAsync("ZantoSans_Medium")));
        Assert.Empty(_h.Assets.Requests);
    }

    /// <summary>
    /// The last row stores an asset of another type under the key, so the load finds something but
    /// no font or sprite font.
    /// </summary>
    public static TheoryData<string, Action<MemoryAssetSystem>> FailedLoads => new()
    {
        { "missing key", _ => { } },
        { "failed status", a => a.FailLoad("k", new IOException("disk")) },
        { "succeeded without asset", a => a.Add("k", new TextAsset("k", [])) },
    };

    [Theory]
    [MemberData(nameof(FailedLoads))]
    public void ALoadThatGivesNothingWarnsCompletesWithNullAndReleasesItsHandle(string _, Action<MemoryAssetSystem> arrange)
    {
        arrange(_h.Assets);
        var manager = FontManager.Instance;
        // Creating the manager logs its own line, which would otherwise upset the exact comparison
        // below.
        _h.Log.Clear();

        Assert.Null(_h.Await(() => manager.GetFontAsync("k")));
        Assert.Null(_h.Await(() => manager.GetSpriteAsync("k")));

        Assert.Equal(
            [
                (LogLevel.Warning, "[FontManager] 加载 TMP_FontAsset 失败：k"),
                (LogLevel.Warning, "[FontManager] 加载 TMP_SpriteAsset 失败：k"),
            ],
            _h.Lines);
        // Failed loads must give their handles back; a successful one keeps its handle open.
        Assert.Equal(0, _h.Assets.OpenHandles);
        Assert.Null(manager.GetAny("k"));
    }

    [Fact]
    public void AFailureRaisedByTheAssetSystemFaultsTheTask()
    {
        var boom = new InvalidOperationException("content gone");
        _h.Assets.ThrowOnLoad("k", boom);

        var task = _h.Start(() => FontManager.Instance.GetFontAsync("k"));

        // An exception thrown by the load call itself is not turned into a warning and null. The
        // task is already faulted here, with no frame run, and carries the same exception object
        // inside its AggregateException.
        Assert.True(task.IsFaulted);
        Assert.Same(boom, task.Exception!.InnerException);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public async Task EmptyKeysCompleteAtOnceWithNull(string? key)
    {
        var manager = FontManager.Instance;
        var font = manager.GetFontAsync(key);
        var sprite = manager.GetSpriteAsync(key);

        // Checked before the awaits, since awaiting would hide whether the tasks had finished at
        // once.
        Assert.True(font.IsCompletedSuccessfully && sprite.IsCompletedSuccessfully);
        Assert.Null(await font);
        Assert.Null(await sprite);
        Assert.Empty(_h.Assets.Requests);
    }

    [Fact]
    public void GetAnyOfASpriteKeyNotLoadedYetFailsAsAFontFirst()
    {
        var icons = AssetHarness.Sprite("icons");
        _h.Assets.Add("3D-ICON", icons);
        var manager = FontManager.Instance;
        _h.Log.Clear();

        Assert.Same(icons, _h.Await(() => manager.GetAnyAsync("3D-ICON")));

        Assert.Equal([(LogLevel.Warning, "[FontManager] 加载 TMP_FontAsset 失败：3D-ICON")], _h.Lines);
        // The key is requested twice, first as a font, which fails with the warning, then as a
        // sprite font. Once the sprite font is in its map, the next call finds it without a
        // request or another warning.
        Assert.Equal(["3D-ICON", "3D-ICON"], _h.Assets.Requests);
        _h.Assets.Requests.Clear();
        Assert.Same(icons, _h.Await(() => manager.GetAnyAsync("3D-ICON")));
        Assert.Empty(_h.Assets.Requests);
    }

    [Fact]
    public void OverlappingRequestsBothLoadAndBothHandlesAreKept()
    {
        _h.Assets.Add("ZantoSans_Medium", AssetHarness.Font("Medium"));
        var manager = FontManager.Instance;

        // The second call starts before the first has stored its font, so it finds no entry and
        // loads too. Each load holds its own handle, hence two.
        _h.Await(() => Task.WhenAll(manager.GetFontAsync("ZantoSans_Medium"), manager.GetFontAsync("ZantoSans_Medium")));

        Assert.Equal(2, _h.Assets.OpenHandles);
    }

    [Fact]
    public void GetTMPAssetAsyncRoutesByKindAndRefusesOtherKinds()
    {
        var (_, medium, icons) = _h.AddStandardAssets();
        var manager = FontManager.Instance;

        Assert.Same(medium, _h.Await(() => manager.GetTMPAssetAsync<FontAsset>("ZantoSans_Medium")));
        Assert.Same(icons, _h.Await(() => manager.GetTMPAssetAsync<SpriteFontAsset>("3D-ICON")));
        _h.Log.Clear();

        // The type argument chooses the loader. TextAsset has none, so the result is null although
        // a font is already loaded under this key.
        Assert.Null(_h.Await(() => manager.GetTMPAssetAsync<TextAsset>("ZantoSans_Medium")));
        Assert.Equal([(LogLevel.Warning, "[FontManager] 不支持的 TMP 资产类型: TextAsset")], _h.Lines);
    }
}
