using System.Runtime.InteropServices;

namespace Nestbreaker.Engine;

/// <summary>
/// Catches SIGINT, SIGTERM and SIGHUP while a host runs, so the run ends after the current frame
/// and saves on the way out instead of being cut off. The first signal starts the save and stop; a
/// later one (a desktop's logout sends SIGHUP right after SIGTERM, a closing terminal both) waits for
/// it to finish, so the last change is never lost. Only a run that has not stopped within
/// <see cref="Grace"/> of a later signal is ended the default way, so a hung run can still be stopped.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    /// <summary>How long a later signal waits for the save and stop that the first one began.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);

    readonly PosixSignalRegistration[] _registrations;
    readonly ManualResetEventSlim _stopped = new(false);
    int _received; // the first signal's number, 0 before any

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
    public int Received => Volatile.Read(ref _received);

    /// <summary>The host has saved and stopped: signals still waiting let the run end as the first one asked.</summary>
    public void Stopped() => _stopped.Set();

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
        if (Interlocked.CompareExchange(ref _received, NumberOf(context.Signal), 0) == 0)
        {
            context.Cancel = true; // the run stops after its frame and saves on the way out
            return;
        }
        // A later signal: wait for that save and stop; past the grace the run is taken to hang.
        context.Cancel = _stopped.Wait(Grace);
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _stopped.Set(); // left undisposed: a handler may still be waking from it
    }
}
