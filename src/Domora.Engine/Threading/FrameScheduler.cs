using System.Runtime.CompilerServices;
using Domora.Engine.Timing;

namespace Domora.Engine.Threading;

/// <summary>
/// Wakes awaiting code on the main thread once its condition holds: the next frame, a real-time
/// delay or a game-time delay. Checked once per frame after the per-frame step.
/// </summary>
public sealed class FrameScheduler(FrameClock clock)
{
    private readonly List<Waiter> _waiters = new();
    private readonly List<Waiter> _due = new();

    internal int WaitingCount => _waiters.Count;

    /// <summary>Resumes in the next frame.</summary>
    public FrameAwaitable NextFrame() => new(this, new Waiter(WaitKind.Frame, clock.FrameCount + 1));

    /// <summary>Resumes once <paramref name="milliseconds"/> of real time have passed.</summary>
    public FrameAwaitable DelayRealtime(int milliseconds) =>
        new(this, new Waiter(WaitKind.RealTime, clock.RealtimeSinceStartup + milliseconds / 1000.0));

    /// <summary>Resumes once <paramref name="seconds"/> of game time have passed.</summary>
    public FrameAwaitable DelayGameTime(float seconds) => new(this, new Waiter(WaitKind.GameTime, clock.Time + seconds));

    internal void Add(Waiter waiter) => _waiters.Add(waiter);

    internal bool IsDue(Waiter w) => w.Kind switch
    {
        WaitKind.Frame => clock.FrameCount >= w.Target,
        WaitKind.RealTime => clock.RealtimeSinceStartup >= w.Target - 1e-9,
        _ => clock.Time >= w.Target - 1e-9,
    };

    /// <summary>Resumes every waiter whose condition holds.</summary>
    public void RunDue()
    {
        _due.Clear();
        for (var i = _waiters.Count - 1; i >= 0; i--)
        {
            if (IsDue(_waiters[i]))
            {
                _due.Add(_waiters[i]);
                _waiters.RemoveAt(i);
            }
        }

        for (var i = _due.Count - 1; i >= 0; i--)
        {
            _due[i].Resume();
        }

        _due.Clear();
    }

    internal enum WaitKind
    {
        Frame,
        RealTime,
        GameTime,
    }

    internal sealed class Waiter(WaitKind kind, double target)
    {
        public WaitKind Kind { get; } = kind;

        public double Target { get; } = target;

        public bool Completed { get; private set; }

        public Action? Continuation { get; set; }

        public void Resume()
        {
            Completed = true;
            var next = Continuation;
            Continuation = null;
            next?.Invoke();
        }
    }
}

/// <summary>Awaitable returned by the scheduler; resumes on the main thread inside the frame loop.</summary>
public readonly struct FrameAwaitable
{
    private readonly FrameScheduler _scheduler;
    private readonly FrameScheduler.Waiter _waiter;

    internal FrameAwaitable(FrameScheduler scheduler, FrameScheduler.Waiter waiter)
    {
        _scheduler = scheduler;
        _waiter = waiter;
    }

    public Awaiter GetAwaiter() => new(_scheduler, _waiter);

    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly FrameScheduler _scheduler;
        private readonly FrameScheduler.Waiter _waiter;

        internal Awaiter(FrameScheduler scheduler, FrameScheduler.Waiter waiter)
        {
            _scheduler = scheduler;
            _waiter = waiter;
        }

        public bool IsCompleted => _waiter.Completed;

        public void OnCompleted(Action continuation)
        {
            _waiter.Continuation = continuation;
            _scheduler.Add(_waiter);
        }

        public void GetResult()
        {
        }
    }
}
