using System.Runtime.CompilerServices;

namespace Domora.Engine.Assets;

/// <summary>
/// The handle of one asset operation. It completes on the main thread, in a frame after the one that
/// started it (or at once inside <see cref="WaitForCompletion"/>). Awaiting it never throws: check
/// <see cref="Status"/> and <see cref="OperationException"/>. Keep it until the asset is no longer
/// needed, then <see cref="Release"/> it.
/// </summary>
public sealed class AssetHandle<TResult>
{
    private readonly TaskCompletionSource<TResult?> _completion = new();
    private Func<bool>? _finishNow;
    private Action? _onRelease;
    private TResult? _result;

    private AssetHandle(bool valid, Func<bool>? finishNow, Action? onRelease)
    {
        IsValid = valid;
        _finishNow = finishNow;
        _onRelease = onRelease;
    }

    /// <summary>False for a handle that never referred to an operation, or once released.</summary>
    public bool IsValid { get; private set; }

    /// <summary>True once the operation finished (either way).</summary>
    public bool IsDone { get; private set; }

    /// <summary><see cref="AsyncOperationStatus.None"/> until done, then Succeeded or Failed.</summary>
    public AsyncOperationStatus Status { get; private set; }

    /// <summary>Why the operation failed, when it did.</summary>
    public Exception? OperationException { get; private set; }

    /// <summary>The loaded asset (a group: the list, which may hold null entries); default until done or after a failure.</summary>
    public TResult? Result => _result;

    /// <summary>Completes with <see cref="Result"/> when the operation is done; never faults.</summary>
    public Task<TResult?> Task => _completion.Task;

    /// <summary>Lets code write <c>await handle</c>.</summary>
    public TaskAwaiter<TResult?> GetAwaiter() => _completion.Task.GetAwaiter();

    /// <summary>Blocks the calling thread until the operation is done, and returns <see cref="Result"/>.</summary>
    public TResult? WaitForCompletion()
    {
        if (!IsValid)
        {
            throw new InvalidOperationException("Attempting to use an invalid operation handle");
        }

        if (!IsDone)
        {
            var finish = _finishNow;
            if (finish is null || !finish() || !IsDone)
            {
                throw new InvalidOperationException("the asset operation cannot be completed synchronously");
            }
        }

        return _result;
    }

    /// <summary>Gives up this handle's hold on its assets. Releasing an invalid handle fails.</summary>
    public void Release()
    {
        if (!IsValid)
        {
            throw new InvalidOperationException("Attempting to release an invalid operation handle");
        }

        IsValid = false;
        _result = default;
        var release = _onRelease;
        _onRelease = null;
        _finishNow = null;
        release?.Invoke();
    }

    /// <summary>A handle for an operation in progress, to be finished by its asset system.</summary>
    /// <param name="finishNow">Finishes the operation on the calling thread; returns false when it cannot.</param>
    /// <param name="onRelease">Called once when the handle is released.</param>
    public static AssetHandle<TResult> Pending(Func<bool>? finishNow, Action? onRelease) => new(true, finishNow, onRelease);

    /// <summary>A handle that is not valid: already done, status None, no result.</summary>
    public static AssetHandle<TResult> Invalid()
    {
        var handle = new AssetHandle<TResult>(false, null, null) { IsDone = true };
        handle._completion.SetResult(default);
        return handle;
    }

    /// <summary>Finishes with a result; later calls (and calls after release) are ignored.</summary>
    public bool TrySucceed(TResult? result) => Finish(AsyncOperationStatus.Succeeded, result, null);

    /// <summary>Finishes as Failed, with the error when there is one; later calls are ignored.</summary>
    public bool TryFail(Exception? failure) => Finish(AsyncOperationStatus.Failed, default, failure);

    private bool Finish(AsyncOperationStatus status, TResult? result, Exception? failure)
    {
        if (IsDone)
        {
            return false;
        }

        IsDone = true;
        Status = status;
        OperationException = failure;
        if (IsValid)
        {
            _result = result;
        }

        _finishNow = null;
        _completion.SetResult(_result);
        return true;
    }
}
