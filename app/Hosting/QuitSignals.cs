using System.Runtime.InteropServices;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// SIGTERM and SIGINT end the game the way closing its window does: the quit runs on the main thread at the
/// next frame (OnApplicationQuit, stores flushed, the last analytics sent) and the game exits 0. A second
/// signal while that quit is under way ends the process at once, for a quit that hangs.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    private QuitSignals(Engine engine)
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => OnSignal(engine, c)),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, c => OnSignal(engine, c)),
        ];
    }

    public static QuitSignals Install(Engine engine) => new(engine);

    private void OnSignal(Engine engine, PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
        {
            return;
        }
        context.Cancel = true;
        var name = context.Signal == PosixSignal.SIGTERM ? "SIGTERM" : "SIGINT";
        engine.MainThread.Enqueue(() =>
        {
            engine.Console.Log($"quit: {name} received; quitting as the window's close does");
            engine.Quit();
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
