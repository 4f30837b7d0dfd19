using System.Runtime.InteropServices;

namespace PumpWash.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a kill, Ctrl+C, a logout or a shutdown) ask the game to quit the way
/// closing the window does: it saves, waits for the pictures and exits 0. Until a game that can save
/// is running, the signals keep their usual meaning and end the process.
/// </summary>
public static class ShutdownSignals
{
    private static readonly List<PosixSignalRegistration> registrations = new();
    private static volatile bool listening;
    private static volatile bool requested;

    /// <summary>A signal asked the game to quit.</summary>
    public static bool Requested => requested;

    /// <summary>Installs the handlers (once; not on platforms without these signals).</summary>
    public static void Register()
    {
        if (registrations.Count > 0 || OperatingSystem.IsWindows()) return;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    /// <summary>From now on a signal is a request to quit that the running game answers.</summary>
    public static void Listen() => listening = true;

    private static void OnSignal(PosixSignalContext context)
    {
        // Nothing to save yet, or a second signal while the quit is under way: the default ends the process.
        if (!listening || requested) return;
        context.Cancel = true;
        requested = true;
    }
}
