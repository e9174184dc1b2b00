using Domora.Engine.Core;
using Domora.Engine.Logging;
using Domora.Engine.Text;

namespace Domora.Engine.Assets;

/// <summary>
/// The asset system over a content folder: a signed catalog and the files it lists. Initialising checks
/// the signature, refuses content older than this machine has accepted, and checks every listed file,
/// so content with one changed file is known to be refused before anything of it is used. An asset's
/// first load uses the bytes checked then (held until that load), so a file changed afterwards is never
/// used unchecked; later loads read and check the file again, on a worker thread. Objects are made and
/// handles completed on the main thread. An asset whose file fails its check fails to load, with one
/// error line naming it, and stays the system's <see cref="Refusal"/>.
/// </summary>
public sealed class FolderAssetSystem(ContentSettings settings) : IAssetSystem
{
    private readonly Dictionary<string, LoadedAsset> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ContentCheckException> _refused = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> _checked = new(StringComparer.Ordinal);
    private ContentCatalog? _catalog;
    private volatile ContentCheckException? _refusal;

    /// <summary>The settings this system reads its content with.</summary>
    public ContentSettings Settings { get; } = settings;

    /// <inheritdoc/>
    public bool IsInitialized => _catalog is not null;

    /// <inheritdoc/>
    public ContentCheckException? Refusal => _refusal;

    /// <summary>How many handles hold the asset under <paramref name="key"/> (0 once unloaded).</summary>
    public int HoldCount(string key) => _loaded.TryGetValue(key, out var a) ? a.Holds : 0;

    /// <inheritdoc/>
    public Task InitializeAsync()
    {
        var world = World.Current;
        var startFrame = world.Clock.FrameCount;
        var completion = new TaskCompletionSource();
        Task.Run(() =>
        {
            ContentCatalog? catalog = null;
            Dictionary<string, ContentCheckException> refused = new(StringComparer.Ordinal);
            Dictionary<string, byte[]> checkedFiles = new(StringComparer.Ordinal);
            Exception? failure = null;
            try
            {
                catalog = ReadCheckedCatalog();
                CheckEveryFile(catalog, refused, checkedFiles);
                if (refused.Count == 0)
                {
                    RecordAccepted(catalog.Version);
                }
            }
            catch (Exception ex)
            {
                failure = ex;
            }

            MainThreadCompletion.Schedule(world, startFrame, () =>
            {
                if (catalog is null)
                {
                    completion.SetException(failure!);
                    return;
                }

                _catalog = catalog;
                _refused.Clear();
                foreach (var (key, refusal) in refused)
                {
                    _refused[key] = refusal;
                }

                _checked.Clear();
                foreach (var (key, bytes) in checkedFiles)
                {
                    _checked[key] = bytes;
                }

                _refusal = refused.Values.FirstOrDefault();
                completion.SetResult();
            });
        });
        return completion.Task;
    }

    /// <inheritdoc/>
    public AssetHandle<T> LoadAssetAsync<T>(string key)
        where T : class
    {
        var catalog = RequireCatalog();
        var entry = catalog.Find(key);
        if (entry is null)
        {
            return Load<T>([], _ => throw new InvalidKeyException($"No asset is stored under the key \"{key}\""), Array.Empty<string>());
        }

        return Load([entry], objects => AssetConversion.Convert<T>(entry.Key, objects[0]!, entry.Kind == AssetKind.Json), [entry.Key]);
    }

    /// <inheritdoc/>
    public AssetHandle<IList<T?>> LoadAssetsAsync<T>(string label)
        where T : class
    {
        var entries = RequireCatalog().WithLabel(label);
        if (entries.Count == 0)
        {
            return Load<IList<T?>>([], _ => throw new InvalidKeyException($"No asset carries the label \"{label}\""), Array.Empty<string>());
        }

        return Load<IList<T?>>(
            entries,
            objects => entries.Select((e, i) => (T?)AssetConversion.Convert<T>(e.Key, objects[i]!, e.Kind == AssetKind.Json)).ToList(),
            entries.Select(e => e.Key).ToArray());
    }

    private ContentCatalog RequireCatalog() =>
        _catalog ?? throw new InvalidOperationException("the asset system is not initialised; call InitializeAsync first");

    private ContentCatalog ReadCheckedCatalog()
    {
        var catalogPath = Path.Combine(Settings.ContentFolder, ContentCatalog.FileName);
        var signaturePath = Path.Combine(Settings.ContentFolder, ContentCatalog.SignatureFileName);
        if (!File.Exists(catalogPath))
        {
            throw new FileNotFoundException($"no content catalog at {catalogPath}", catalogPath);
        }

        if (!File.Exists(signaturePath))
        {
            throw new ContentCheckException($"the content catalog {catalogPath} has no signature file");
        }

        var bytes = File.ReadAllBytes(catalogPath);
        ContentSignature.Verify(bytes, File.ReadAllBytes(signaturePath), Settings.PublicKey);
        var catalog = ContentCatalog.Parse(bytes);
        var highest = Settings.Versions?.HighestAccepted(Settings.ContentFolder) ?? 0;
        if (catalog.Version < highest)
        {
            var refusal = $"Refused content version {catalog.Version} of {Settings.ContentFolder}: this machine has accepted version {highest}, and older content is not loaded";
            Log.Error("[Addressables] " + refusal);
            throw new ContentCheckException(refusal);
        }

        return catalog;
    }

    // Content that passed every check raises the machine's record. A record that cannot be written
    // (a read-only home) leaves this content usable and is said once.
    private void RecordAccepted(long version)
    {
        try
        {
            Settings.Versions?.Accept(Settings.ContentFolder, version);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Addressables] Could not record that content version {version} was accepted: {ex.Message}");
        }
    }

    // Every listed file against its digest, before anything is loaded: the refused ones and the bytes
    // of the others, by key.
    private void CheckEveryFile(ContentCatalog catalog, Dictionary<string, ContentCheckException> refused, Dictionary<string, byte[]> checkedFiles)
    {
        foreach (var entry in catalog.Entries)
        {
            var read = ReadChecked(entry);
            switch (read.Failure)
            {
                case null:
                    checkedFiles[entry.Key] = read.Bytes!;
                    break;
                case ContentCheckException refusal:
                    refused[entry.Key] = refusal;
                    break;
                case { } failure:
                    var missing = new ContentCheckException($"the file of asset \"{entry.Key}\" ({entry.File}) cannot be read: {failure.Message}", failure);
                    Log.Error("[Addressables] Refused to load " + entry.Name + ": " + missing.Message);
                    refused[entry.Key] = missing;
                    break;
            }
        }
    }

    // Reads the files of the entries not loaded yet on a worker; the rest happens on the main thread.
    // Assets already loaded are held at once, so a release elsewhere cannot unload them meanwhile.
    private AssetHandle<TResult> Load<TResult>(IReadOnlyList<CatalogEntry> entries, Func<object?[], TResult> build, string[] keys)
    {
        var world = World.Current;
        var startFrame = world.Clock.FrameCount;
        var preheld = keys.Where(_loaded.ContainsKey).ToArray();
        Hold(preheld);
        var toRead = entries.Where(e => !_loaded.ContainsKey(e.Key)).ToArray();

        // An asset refused before is refused again without reading, and without a second line; one checked
        // at the start and not loaded since is made from the bytes checked then.
        var earlier = toRead.Select(e => _refused.TryGetValue(e.Key, out var refusal)
            ? new ReadFile(e, null, refusal)
            : _checked.Remove(e.Key, out var bytes) ? new ReadFile(e, bytes, null) : (ReadFile?)null).ToArray();
        var read = Task.Run(() => toRead.Select((e, i) => earlier[i] ?? ReadChecked(e)).ToArray());
        var held = false;
        AssetHandle<TResult>? handle = null;

        void Finish()
        {
            if (handle!.IsDone)
            {
                return;
            }

            if (!handle.IsValid)
            {
                Unhold(preheld);
                handle.TryFail(new OperationCanceledException("the handle was released before the load completed"));
                return;
            }

            try
            {
                var failed = read.Result.FirstOrDefault(r => r.Failure is not null);
                if (failed.Failure is not null)
                {
                    if (failed.Failure is ContentCheckException refusal)
                    {
                        _refused[failed.Entry.Key] = refusal;
                        _refusal ??= refusal;
                    }

                    throw failed.Failure;
                }

                var decoded = read.Result.ToDictionary(f => f.Entry.Key, f => _loaded.TryGetValue(f.Entry.Key, out var a) ? a.Asset : AssetDecoders.Decode(f.Entry, f.Bytes!));
                var result = build(entries.Select(e => _loaded.TryGetValue(e.Key, out var a) ? a.Asset : decoded[e.Key]).ToArray());
                foreach (var (key, asset) in decoded)
                {
                    _loaded.TryAdd(key, new LoadedAsset(asset));
                }

                Hold(keys.Except(preheld).ToArray());
                held = true;
                handle.TrySucceed(result);
            }
            catch (Exception ex)
            {
                Unhold(preheld);
                handle.TryFail(ex);
            }
        }

        handle = AssetHandle<TResult>.Pending(
            finishNow: () =>
            {
                read.Wait();
                Finish();
                return true;
            },
            onRelease: () =>
            {
                if (held)
                {
                    Unhold(keys);
                }
            });
        read.ContinueWith(_ => MainThreadCompletion.Schedule(world, startFrame, Finish), TaskScheduler.Default);
        return handle;
    }

    private ReadFile ReadChecked(CatalogEntry entry)
    {
        try
        {
            var bytes = File.ReadAllBytes(ContentPaths.Resolve(Settings.ContentFolder, entry.File));
            ContentDigest.Check(entry, bytes);
            return new ReadFile(entry, bytes, null);
        }
        catch (ContentCheckException ex)
        {
            Log.Error("[Addressables] Refused to load " + entry.Name + ": " + ex.Message);
            return new ReadFile(entry, null, ex);
        }
        catch (Exception ex)
        {
            return new ReadFile(entry, null, ex);
        }
    }

    private void Hold(string[] keys)
    {
        foreach (var key in keys)
        {
            _loaded[key].Holds++;
        }
    }

    private void Unhold(string[] keys)
    {
        foreach (var key in keys)
        {
            if (_loaded.TryGetValue(key, out var asset) && --asset.Holds <= 0)
            {
                _loaded.Remove(key);
                Unload(asset.Asset);
            }
        }
    }

    // Whoever still holds the object sees it as no longer present.
    private static void Unload(object asset)
    {
        switch (asset)
        {
            case FontAsset font:
                font.Unload();
                break;
            case SpriteFontAsset sprites:
                sprites.Unload();
                break;
            case EngineObject other:
                other.IsAlive = false;
                break;
        }
    }

    private readonly record struct ReadFile(CatalogEntry Entry, byte[]? Bytes, Exception? Failure);

    private sealed class LoadedAsset(object asset)
    {
        public object Asset { get; } = asset;

        public int Holds { get; set; }
    }
}
