using System.Runtime.InteropServices;

namespace Keepshot.Desktop;

/// <summary>
/// SIGINT (Ctrl+C) and SIGTERM (a service manager's stop, a shutdown) end the run the way closing the window
/// does: the handler, which runs on a thread of its own, only notes the signal, and the frame loop quits on the
/// game thread, so the closing log line, the store and the end-of-run picture are all looked after. A second
/// signal gets the system's default and ends the process at once, for a run that no longer answers.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received; // the first signal (PosixSignal values are never 0), or 0 while none came

    /// <summary>Starts listening for SIGINT and SIGTERM (where the system has no such signals, nothing is registered).</summary>
    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, context => context.Cancel = signals.Notice(context.Signal)));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { /* this system cannot deliver it */ }
        }
        return signals;
    }

    /// <summary>The first signal received, or null while none came. Any thread.</summary>
    public PosixSignal? Received => Volatile.Read(ref _received) is var s and not 0 ? (PosixSignal)s : null;

    /// <summary>Notes a signal; true (the default ending is held back) only for the first one.</summary>
    public bool Notice(PosixSignal signal) => Interlocked.CompareExchange(ref _received, (int)signal, 0) == 0;

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
