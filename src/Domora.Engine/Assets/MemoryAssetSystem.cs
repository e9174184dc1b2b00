using Domora.Engine.Core;

namespace Domora.Engine.Assets;

/// <summary>
/// An asset system over objects held in memory, with faults to inject: a failing initialisation, an
/// invalid handle, a failed status with an error, a missing result list, empty group entries and a
/// load that raises. Loads complete after <see cref="CompletionFrames"/> frames, on the main thread.
/// </summary>
public sealed class MemoryAssetSystem : IAssetSystem
{
    private readonly List<Stored> _assets = new();
    private readonly Dictionary<string, Fault> _faults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _emptyEntries = new(StringComparer.Ordinal);
    private Exception? _initFailure;

    /// <inheritdoc/>
    public bool IsInitialized { get; private set; }

    /// <summary>Frames from a load's start until it completes (at least 1).</summary>
    public int CompletionFrames { get; set; } = 1;

    /// <summary>Every key and label asked for, in order.</summary>
    public List<string> Requests { get; } = new();

    /// <summary>Handles handed out and not released yet.</summary>
    public int OpenHandles { get; private set; }

    /// <summary>How many handles were released.</summary>
    public int ReleasedHandles { get; private set; }

    /// <summary>Stores <paramref name="asset"/> under <paramref name="key"/> with its labels.</summary>
    public MemoryAssetSystem Add(string key, object asset, params string[] labels)
    {
        _assets.Add(new Stored(key, asset, labels));
        return this;
    }

    /// <summary>Stores raw bytes as a <see cref="TextAsset"/> named <paramref name="name"/> under that key.</summary>
    public MemoryAssetSystem AddBytes(string name, byte[] bytes, params string[] labels) => Add(name, new TextAsset(name, bytes), labels);

    /// <summary>Makes <see cref="InitializeAsync"/> fail with <paramref name="failure"/>.</summary>
    public MemoryAssetSystem FailInitialization(Exception failure)
    {
        _initFailure = failure;
        return this;
    }

    /// <summary>Loads of <paramref name="keyOrLabel"/> give a handle that is not valid.</summary>
    public MemoryAssetSystem InvalidHandleFor(string keyOrLabel) => SetFault(keyOrLabel, new Fault(FaultKind.InvalidHandle, null));

    /// <summary>Loads of <paramref name="keyOrLabel"/> finish as Failed, carrying <paramref name="failure"/> (or no error when null).</summary>
    public MemoryAssetSystem FailLoad(string keyOrLabel, Exception? failure) => SetFault(keyOrLabel, new Fault(FaultKind.Failed, failure));

    /// <summary>Group loads of <paramref name="label"/> succeed without a result list.</summary>
    public MemoryAssetSystem NullResultFor(string label) => SetFault(label, new Fault(FaultKind.NullResult, null));

    /// <summary>Starting a load of <paramref name="keyOrLabel"/> raises <paramref name="failure"/> at once.</summary>
    public MemoryAssetSystem ThrowOnLoad(string keyOrLabel, Exception failure) => SetFault(keyOrLabel, new Fault(FaultKind.Throw, failure));

    /// <summary>Appends <paramref name="count"/> empty entries to the group of <paramref name="label"/>.</summary>
    public MemoryAssetSystem AddEmptyEntries(string label, int count = 1)
    {
        _emptyEntries[label] = _emptyEntries.GetValueOrDefault(label) + count;
        return this;
    }

    /// <inheritdoc/>
    public async Task InitializeAsync()
    {
        await WaitFrames();
        if (_initFailure is not null)
        {
            throw _initFailure;
        }

        IsInitialized = true;
    }

    /// <inheritdoc/>
    public AssetHandle<T> LoadAssetAsync<T>(string key)
        where T : class =>
        Start(key, () =>
        {
            var stored = _assets.FirstOrDefault(a => a.Key == key)
                ?? throw new InvalidKeyException($"No asset is stored under the key \"{key}\"");
            return AssetConversion.Convert<T>(key, stored.Asset, isJson: true);
        });

    /// <inheritdoc/>
    public AssetHandle<IList<T?>> LoadAssetsAsync<T>(string label)
        where T : class =>
        Start<IList<T?>>(label, () =>
        {
            var list = _assets.Where(a => a.Labels.Contains(label))
                .Select(a => (T?)AssetConversion.Convert<T>(a.Key, a.Asset, isJson: true))
                .ToList();
            list.AddRange(Enumerable.Repeat<T?>(null, _emptyEntries.GetValueOrDefault(label)));
            return list;
        });

    private MemoryAssetSystem SetFault(string keyOrLabel, Fault fault)
    {
        _faults[keyOrLabel] = fault;
        return this;
    }

    private AssetHandle<TResult> Start<TResult>(string keyOrLabel, Func<TResult> produce)
        where TResult : class
    {
        if (!IsInitialized)
        {
            throw new InvalidOperationException("the asset system is not initialised; call InitializeAsync first");
        }

        Requests.Add(keyOrLabel);
        _faults.TryGetValue(keyOrLabel, out var fault);
        if (fault?.Kind == FaultKind.Throw)
        {
            throw fault.Failure!;
        }

        if (fault?.Kind == FaultKind.InvalidHandle)
        {
            return AssetHandle<TResult>.Invalid();
        }

        OpenHandles++;
        AssetHandle<TResult>? handle = null;

        void Finish()
        {
            switch (fault?.Kind)
            {
                case FaultKind.Failed:
                    handle!.TryFail(fault.Failure);
                    return;
                case FaultKind.NullResult:
                    handle!.TrySucceed(null);
                    return;
            }

            try
            {
                handle!.TrySucceed(produce());
            }
            catch (Exception ex)
            {
                handle!.TryFail(ex);
            }
        }

        handle = AssetHandle<TResult>.Pending(
            finishNow: () =>
            {
                Finish();
                return true;
            },
            onRelease: () =>
            {
                OpenHandles--;
                ReleasedHandles++;
            });
        _ = CompleteLater(Finish);
        return handle;
    }

    private async Task CompleteLater(Action finish)
    {
        await WaitFrames();
        finish();
    }

    private async Task WaitFrames()
    {
        for (var i = 0; i < Math.Max(1, CompletionFrames); i++)
        {
            await World.Current.Scheduler.NextFrame();
        }
    }

    private enum FaultKind
    {
        InvalidHandle,
        Failed,
        NullResult,
        Throw,
    }

    private sealed record Fault(FaultKind Kind, Exception? Failure);

    private sealed record Stored(string Key, object Asset, string[] Labels);
}
