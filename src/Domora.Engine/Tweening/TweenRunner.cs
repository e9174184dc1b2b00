/*
 * Keeps running and just-ended tweens in one list and steps them by the world clock's frame time.
 * Start appends a tween and returns a handle; Advance, StopTagged and Stop end tweens by clearing
 * Running. Compact then moves the ended ones to the pool and raises their Version, which makes old
 * handles stale. While a walk is under way _depth is above zero, so callbacks can lengthen the
 * list but not shrink it.
 */
using Domora.Engine.Core;

namespace Domora.Engine.Tweening;

/// <summary>
/// Runs one world's tweens each frame. Finished tweens go back to a pool, so steady running allocates
/// nothing; callbacks may start or stop tweens, which take effect without disturbing the step under way.
/// </summary>
internal sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();
    private readonly Stack<Tween> _pool = new();
    /// <summary>
    /// A counter, not a flag, because a callback inside Advance may call StopTagged: the inner walk
    /// drops it from 2 to 1, and compaction still waits for the outer one.
    /// </summary>
    private int _depth;

    public TweenRunner(World world)
    {
        World = world;
    }

    public World World { get; }

    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
            {
                if (t.Running)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public TweenHandle Start(float from, float to, float duration, Action<float> onUpdate, object? target, Ease ease, Action? onEnd)
    {
        // Version is left alone here, so a reused tween keeps the number Compact raised and
        // handles from its earlier run do not match.
        var t = _pool.Count > 0 ? _pool.Pop() : new Tween();
        t.Running = true;
        t.From = from;
        t.To = to;
        t.Duration = MathF.Max(duration, 0f);
        t.Elapsed = 0f;
        t.Ease = ease;
        t.Target = target;
        t.OnUpdate = onUpdate;
        t.OnEnd = onEnd;
        _tweens.Add(t);
        return new TweenHandle(t);
    }

    public int StopTagged(object target, bool complete)
    {
        var stopped = 0;
        _depth++;
        try
        {
            // Tweens added by callbacks land past the count taken here and are left running.
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (t.Running && ReferenceEquals(t.Target, target))
                {
                    Stop(t, complete);
                    stopped++;
                }
            }
        }
        finally
        {
            _depth--;
        }

        Compact();
        return stopped;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
        {
            if (t.Running && ReferenceEquals(t.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    public void Stop(Tween t, bool complete)
    {
        if (!t.Running)
        {
            return;
        }

        // Cleared before the callbacks run, so a callback that stops this same tween returns at
        // the check above instead of recursing.
        t.Running = false;
        if (complete)
        {
            Call(t.OnUpdate, t.To);
        }

        Call(t.OnEnd);
        Compact();
    }

    /// <summary>Steps every tween by the frame's game time; the world runs it once per frame.</summary>
    public void Advance()
    {
        var dt = World.Clock.DeltaTime;
        _depth++;
        try
        {
            // Callbacks may append during the loop, which would break a foreach; with the count
            // fixed, new tweens wait for the next Advance.
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                Step(_tweens[i], dt);
            }
        }
        finally
        {
            _depth--;
        }

        Compact();
    }

    private void Step(Tween t, float dt)
    {
        if (!t.Running)
        {
            return;
        }

        if (t.Target is EngineObject { IsAlive: false })
        {
            t.Running = false;
            return;
        }

        t.Elapsed += dt;
        // With a duration of 1, going from 0.98 by 0.05 gives 1.03, which counts as done and
        // passes To itself.
        var done = t.Elapsed >= t.Duration;
        Call(t.OnUpdate, done ? t.To : t.ValueAt(t.Elapsed));
        // The update callback may have stopped the tween, and Stop has then handled OnEnd; testing
        // Running again avoids a second call.
        if (done && t.Running)
        {
            t.Running = false;
            Call(t.OnEnd);
        }
    }

    /// <summary>Returns ended tweens to the pool, unless a step or stop is walking the list.</summary>
    private void Compact()
    {
        if (_depth > 0)
        {
            return;
        }

        // Walks backwards because RemoveAt shifts later items down, which would make a forward
        // walk skip one.
        for (var i = _tweens.Count - 1; i >= 0; i--)
        {
            var t = _tweens[i];
            if (t.Running)
            {
                continue;
            }

            t.Version++;
            t.Target = null;
            t.OnUpdate = null;
            t.OnEnd = null;
            _tweens.RemoveAt(i);
            _pool.Push(t);
        }
    }

    private static void Call(Action<float>? callback, float value)
    {
        try
        {
            callback?.Invoke(value);
        }
        catch (Exception ex)
        {
            Core.World.LogFailure(ex);
        }
    }

    private static void Call(Action? callback)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception ex)
        {
            Core.World.LogFailure(ex);
        }
    }
}
