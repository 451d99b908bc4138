using System.Runtime.InteropServices;
using Lockbox.Platform;

namespace Lockbox.Desktop;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) stop the game the way its own quit does: the frame ends, progress is saved, the
/// embedded service stops and the program exits 0. A second signal while stopping is left to end the process.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    private StopSignals(Engine engine)
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Stop(engine, c)),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Stop(engine, c)),
        ];
    }

    /// <summary>The signal that asked the game to stop, once one has.</summary>
    public PosixSignal? Received => Volatile.Read(ref _received) is var s and not 0 ? (PosixSignal)s : null;

    public static StopSignals Listen(Engine engine) => new(engine);

    private void Stop(Engine engine, PosixSignalContext context)
    {
        // Runs on a thread of its own: only the quit flag, which the frame loop reads, is touched here.
        if (Interlocked.CompareExchange(ref _received, (int)context.Signal, 0) != 0) return;
        context.Cancel = true;
        engine.App.Quit();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
