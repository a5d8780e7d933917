using System.Runtime.InteropServices;

namespace Tintly.Engine;

/// <summary>
/// SIGTERM (logout, shutdown), SIGHUP (the terminal or session went) and SIGINT (Ctrl+C) end the run as
/// closing the window does: the handler only asks for the quit, and the frame loop ends on the main
/// thread, where the app pauses and keeps its work. A second signal while that quit runs takes the
/// system's course and ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    public static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT];

    readonly List<PosixSignalRegistration> registrations = new();
    int received;

    internal QuitSignals() { }

    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (var s in Handled) signals.registrations.Add(PosixSignalRegistration.Create(s, signals.Handle));
        return signals;
    }

    /// <summary>Runs on the runtime's signal thread.</summary>
    internal void Handle(PosixSignalContext context)
    {
        // the quit asked for by the first one hangs: the default action ends the process
        if (Interlocked.Increment(ref received) > 1) return;
        context.Cancel = true;
        Log.Debug($"{context.Signal}: the app quits as a closed window does");
        Application.Quit();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
