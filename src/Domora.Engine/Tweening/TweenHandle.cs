namespace Domora.Engine.Tweening;

/// <summary>A reference to one tween; it goes stale (inactive) once the tween ends or is stopped.</summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _version;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _version = tween.Version;
    }

    /// <summary>Whether the tween is still running.</summary>
    public bool IsActive => _tween is { Running: true } t && t.Version == _version;

    /// <summary>Stops the tween if it still runs; see <see cref="Tweens.Stop(object, bool)"/> for what <paramref name="complete"/> does.</summary>
    public void Stop(bool complete = false)
    {
        if (IsActive)
        {
            Tweens.Runner.Stop(_tween!, complete);
        }
    }
}
