using System.Runtime.InteropServices;

namespace Goo.Platform;

/// <summary>
/// Turns SIGTERM, SIGINT (Ctrl-C) and SIGHUP into a quit request that the frame loop answers at
/// the next frame, so the game ends the normal way: final save, backend stopped. A second signal
/// while that is under way is left to the system and ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private int received;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // A signal this system does not have; the others still quit cleanly.
            }
        }
    }

    /// <summary>True once a quit signal has arrived; read by the frame loop on the main thread.</summary>
    public bool Received => Volatile.Read(ref received) != 0;

    /// <summary>The signal that asked the game to quit, for the log.</summary>
    public PosixSignal? Signal => Received ? (PosixSignal)Volatile.Read(ref received) : null;

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The first signal is ours to answer; a second one keeps the system's default and ends the process.
        context.Cancel = Interlocked.CompareExchange(ref received, (int)context.Signal, 0) == 0;
    }
}
