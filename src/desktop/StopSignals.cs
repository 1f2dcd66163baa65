using System.Runtime.InteropServices;
using CityDrive.Platform;

namespace CityDrive.Desktop;

/// <summary>
/// Ctrl+C, SIGTERM (kill, a shutdown) and SIGHUP (a closed terminal, a logout) all end the run
/// after the current frame, so the store is saved on the way out as on a normal quit.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly FrameSchedule _schedule;
    private readonly Log _log;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly HashSet<string> _seen = new();

    public StopSignals(FrameSchedule schedule, Log log)
    {
        _schedule = schedule;
        _log = log;
        Console.CancelKeyPress += OnCancelKeyPress;
        foreach (PosixSignal signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context => context.Cancel = Stop(context.Signal.ToString())));
        }
    }

    private void OnCancelKeyPress(object? sender, ConsoleCancelEventArgs e) => e.Cancel = Stop("Ctrl+C");

    /// <summary>
    /// Asks the run to end; true holds the process back for its save. A logout may send SIGHUP and
    /// SIGTERM together, so only the same signal again (a player pressing Ctrl+C twice) ends it at once.
    /// </summary>
    private bool Stop(string what)
    {
        lock (_seen)
        {
            if (!_seen.Add(what)) return false;
            if (_seen.Count > 1) return true;
        }
        _schedule.Interrupt();
        _log.Notice($"{what}: saving and quitting after this frame.");
        return true;
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancelKeyPress;
        foreach (PosixSignalRegistration registration in _registrations) registration.Dispose();
    }
}
