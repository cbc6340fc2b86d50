using System.Runtime.InteropServices;

namespace Nestbreaker.Engine;

/// <summary>
/// Catches SIGINT, SIGTERM and SIGHUP while a host runs, so the run ends after the current frame
/// and saves on the way out instead of being cut off. A second signal while stopping ends the
/// process the default way, so a run that hangs can still be stopped.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    readonly PosixSignalRegistration[] _registrations;
    volatile int _received; // the signal's number, 0 before any

    public StopSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    /// <summary>The number of the first signal received (2, 15 or 1), or 0.</summary>
    public int Received => _received;

    /// <summary>The usual name of a signal number.</summary>
    public static string NameOf(int number) => number switch
    {
        1 => "SIGHUP",
        2 => "SIGINT",
        15 => "SIGTERM",
        _ => $"signal {number}",
    };

    static int NumberOf(PosixSignal s) => s switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGTERM => 15,
        _ => (int)s,
    };

    void OnSignal(PosixSignalContext context)
    {
        if (_received != 0) return; // not cancelled: the second signal ends the process at once
        _received = NumberOf(context.Signal);
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
