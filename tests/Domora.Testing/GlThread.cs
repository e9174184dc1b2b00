using System.Collections.Concurrent;
using Domora.Engine.Desktop.Gl;
using Domora.Engine.Desktop.Windowing;
using SDL;

namespace Domora.Testing;

/// <summary>
/// One offscreen SDL window and GL context for the whole GL test collection, owned by a dedicated
/// thread: a GL context is current on one thread, and xunit may run consecutive tests on different
/// pool threads. Tests hand their work to <see cref="Run"/>. Each test assembly shares one through
/// its own collection fixture, since xunit finds collection definitions only in the test assembly.
/// </summary>
public sealed class GlThread : IDisposable
{
    public const int Size = 64;

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private DesktopWindow? _window;

    public GlThread()
    {
        // SDL reads this hint before the environment, and setting the process environment from .NET
        // does not reach native getenv, so the hint is how tests pick the offscreen driver.
        SDL3.SDL_SetHint(SDL3.SDL_HINT_VIDEO_DRIVER, "offscreen");
        _thread = new Thread(Loop) { IsBackground = true, Name = "GL tests" };
        _thread.Start();
        Run(() =>
        {
            _window = DesktopWindow.Create("GL tests", Size, Size);
            Backend = new GlBackend(_window.Gl, Size, Size);
        });
    }

    /// <summary>The shared window (its event queue is SDL's one queue).</summary>
    public DesktopWindow Window => _window!;

    /// <summary>The backend of the shared context.</summary>
    public GlBackend Backend { get; private set; } = null!;

    /// <summary>Runs <paramref name="action"/> on the GL thread with the shared context current, and rethrows its failure.</summary>
    public void Run(Action action)
    {
        var done = new TaskCompletionSource();
        _work.Add(() =>
        {
            try
            {
                _window?.MakeCurrent();
                action();
                done.SetResult();
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        });
        done.Task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Run(() =>
        {
            Backend?.Dispose();
            _window?.Dispose();
        });
        _work.CompleteAdding();
        _thread.Join();
    }

    private void Loop()
    {
        foreach (var action in _work.GetConsumingEnumerable())
        {
            action();
        }
    }
}
