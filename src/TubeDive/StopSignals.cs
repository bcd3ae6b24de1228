using System.Runtime.InteropServices;

namespace TubeDive;

/// <summary>
/// Ctrl+C, a logout (hang-up), a plain <c>kill</c> (terminate) and Ctrl+\ all stop the game the
/// same clean way: the loop ends and everything queued (analytics, the window size) is written
/// as the game shuts down. The first signal asks for the stop; a second one of any kind ends
/// the process at once, for a game that does not stop.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    /// <summary>The signals that stop the game.</summary>
    public static readonly PosixSignal[] Handled =
    {
        PosixSignal.SIGINT,
        PosixSignal.SIGTERM,
        PosixSignal.SIGHUP,
        PosixSignal.SIGQUIT,
    };

    private readonly CancellationTokenSource _stop;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _stopping;

    private StopSignals(CancellationTokenSource stop)
    {
        _stop = stop;
    }

    /// <summary>Makes each of <see cref="Handled"/> cancel <paramref name="stop"/> instead of ending the process.</summary>
    public static StopSignals Register(CancellationTokenSource stop)
    {
        var signals = new StopSignals(stop);
        foreach (PosixSignal signal in Handled)
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system knows every signal (a hang-up on Windows); the others still count.
            }
        }

        return signals;
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref _stopping, 1) != 0)
        {
            // A second signal: the default action ends the process.
            return;
        }

        context.Cancel = true;
        try
        {
            _stop.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The game has already shut down.
        }
    }
}
