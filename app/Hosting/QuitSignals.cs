using System.Runtime.InteropServices;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// SIGTERM and SIGINT end the game the way closing its window does: the quit runs on the main thread at the
/// next frame (OnApplicationQuit, stores flushed, the last analytics sent) and the game exits 0. The handlers
/// are the first thing a run installs: a signal that comes before the engine exists is held and asks for the
/// quit as soon as the engine is attached. A second signal while that quit is under way ends the process at
/// once, for a quit that hangs.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private readonly object _gate = new();
    private int _received;
    private string? _pending;
    private Engine? _engine;

    private QuitSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        ];
    }

    public static QuitSignals Install() => new();

    /// <summary>True once a quit signal has come.</summary>
    public bool Received => Volatile.Read(ref _received) > 0;

    /// <summary>Hands the signals to <paramref name="engine"/>; a signal that came before asks it to quit now.</summary>
    public void Attach(Engine engine)
    {
        lock (_gate)
        {
            _engine = engine;
            if (_pending is { } name)
            {
                _pending = null;
                AskToQuit(engine, name);
            }
        }
    }

    /// <summary>Lets go of the engine once it is torn down; a later signal only keeps the process from dying mid-exit.</summary>
    public void Detach()
    {
        lock (_gate)
        {
            _engine = null;
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
        {
            return;
        }
        context.Cancel = true;
        var name = context.Signal == PosixSignal.SIGTERM ? "SIGTERM" : "SIGINT";
        lock (_gate)
        {
            if (_engine is { } engine)
            {
                AskToQuit(engine, name);
            }
            else
            {
                _pending = name;
            }
        }
    }

    private static void AskToQuit(Engine engine, string name) => engine.MainThread.Enqueue(() =>
    {
        engine.Console.Log($"quit: {name} received; quitting as the window's close does");
        engine.Quit();
    });

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }
}
