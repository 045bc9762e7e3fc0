using System.Runtime.InteropServices;
using Platform.Engine;

namespace Velmar.Desktop;

/// <summary>
/// Ctrl+C and SIGTERM end the player the way closing its window does: the current frame finishes on the
/// main thread, the quit callbacks run and the preferences are flushed, so nothing is left half-written.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private readonly Action _requestQuit;
    private volatile bool _requested;

    public QuitSignals(Action requestQuit)
    {
        _requestQuit = requestQuit;
        _registrations = [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        ];
    }

    public bool Requested => _requested;

    private void OnSignal(PosixSignalContext context)
    {
        // Keep the process: the main thread leaves its loop and quits in order.
        context.Cancel = true;
        if (_requested) return;
        _requested = true;
        MainThread.Post(_requestQuit);
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
