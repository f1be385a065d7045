using System.Runtime.InteropServices;

namespace Cinderwing.Engine;

/// <summary>
/// Turns the system's requests to stop (SIGTERM from a shutdown or a service manager, SIGHUP when
/// the terminal goes, SIGINT from Ctrl+C) into a clean end of a host's loop. The signal's default,
/// an exit on the spot that saves nothing, is cancelled and <see cref="Requested"/> is set; the
/// host ends its loop after the frame and saves and closes as it does for any other exit.
/// (.NET no longer raises the process-exit event on SIGTERM, so this is the only way a stop from
/// outside gets to save.) A second signal is not cancelled: it ends a game whose loop no longer runs.
/// </summary>
public sealed class ExitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private string? _received;

    private ExitSignals() { }

    /// <summary>Starts listening (a signal that cannot be handled here is named in <paramref name="log"/>); dispose to give the signals back their defaults.</summary>
    public static ExitSignals Listen(Log log)
    {
        var signals = new ExitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException or UnauthorizedAccessException)
            {
                log.Warn($"{Name(signal)} cannot be handled here ({e.Message}); it will end the game without saving.");
            }
        }
        return signals;
    }

    /// <summary>A stop was asked for; the host should end its loop.</summary>
    public bool Requested => Received is not null;

    /// <summary>The first signal received ("SIGTERM", "SIGHUP", "SIGINT"), or null.</summary>
    public string? Received => Volatile.Read(ref _received);

    // Runs on a thread of its own, while the loop may be in the middle of a frame: it only records.
    private void OnSignal(PosixSignalContext context)
    {
        // The first signal is answered by a clean close; a second one keeps its default.
        if (Interlocked.CompareExchange(ref _received, Name(context.Signal), null) is not null) return;
        context.Cancel = true;
    }

    private static string Name(PosixSignal s) => s switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGHUP => "SIGHUP",
        PosixSignal.SIGINT => "SIGINT",
        _ => s.ToString(),
    };

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
