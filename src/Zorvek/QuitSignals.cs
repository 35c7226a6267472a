using System.Runtime.InteropServices;

namespace Zorvek;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C in a terminal) ask the game to quit. A signal arrives on a thread of
/// its own, so it only raises <see cref="Received"/>; the main loop reads it between frames and ends
/// the game there as the Quit button does. A second signal while the first is still waiting is left
/// to the system, which ends the process at once (a game stuck in a frame can still be stopped).
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    public QuitSignals() =>
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal)];

    /// <summary>A quit signal has come; read on the main thread.</summary>
    public bool Received => Volatile.Read(ref _received) != 0;

    private void OnSignal(PosixSignalContext context) => context.Cancel = Interlocked.Exchange(ref _received, 1) == 0;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
