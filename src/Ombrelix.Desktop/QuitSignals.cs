using System.Runtime.InteropServices;
using Ombrelix.Engine;

namespace Ombrelix.Desktop;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C in the terminal) ask the window to close, which the frame loop does on the main
/// thread at its next frame; the app then quits as when the window is closed. A second signal ends the process
/// at once, for a quit that hangs.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    public QuitSignals()
    {
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal)];
    }

    /// <summary>True once a signal asked the app to quit; read by the frame loop.</summary>
    public static bool QuitRequested => Volatile.Read(ref requested);

    private static bool requested;

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return; // not cancelled: the default action ends the process
        context.Cancel = true;
        Log.Info($"Quitting on {context.Signal}.");
        Volatile.Write(ref requested, true);
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
