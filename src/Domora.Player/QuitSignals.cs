using System.Runtime.InteropServices;
using Domora.Engine.Core;

namespace Domora.Player;

/// <summary>
/// SIGTERM and SIGINT ask the world to quit, as closing the window does, instead of ending the process
/// at once: the frame loop stops, the quit notifications and destroy steps run, and the process exits
/// normally (which is also when the runtime writes the start-up profile). A repeated signal is left to
/// the runtime.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    public QuitSignals(World world)
    {
        _registrations = [Register(PosixSignal.SIGTERM), Register(PosixSignal.SIGINT)];

        PosixSignalRegistration Register(PosixSignal signal) => PosixSignalRegistration.Create(signal, context =>
        {
            // A second signal while the quit is under way ends the process at once, as the runtime
            // would, so a run that hangs on its way out can still be stopped with Ctrl+C.
            if (Interlocked.Increment(ref _received) > 1)
            {
                return;
            }

            context.Cancel = true;

            // The signal arrives on a runtime thread; the quit is asked for on the main thread.
            world.Post(() => world.Application.RequestQuit(world.Application.ExitCode));
        });
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }
}
