using System.Runtime.InteropServices;
using Domora.Engine.Core;

namespace Domora.Player;

/// <summary>
/// SIGTERM and SIGINT ask the world to quit, as closing the window does, instead of ending the process
/// at once: the frame loop stops, the quit notifications and destroy steps run, and the process exits
/// normally (which is also when the runtime writes the start-up profile).
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;

    public QuitSignals(World world)
    {
        _registrations = [Register(PosixSignal.SIGTERM), Register(PosixSignal.SIGINT)];

        PosixSignalRegistration Register(PosixSignal signal) => PosixSignalRegistration.Create(signal, context =>
        {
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
