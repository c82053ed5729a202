using System.Runtime.InteropServices;

namespace Quorrel.Desktop.Window;

/// <summary>
/// Ctrl+C, SIGINT, SIGTERM and SIGHUP close the window as its close button does, so the game ends its frame, the
/// embedded server stops and the preferences are written, instead of the process dying where it stands.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;

    private QuitSignals(Action quit)
    {
        PosixSignal[] signals = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP];
        registrations = [.. signals.Select(signal => PosixSignalRegistration.Create(signal, context =>
        {
            // A second signal, while the window is still closing, ends the process at once.
            if (requested) return;
            context.Cancel = true;
            requested = true;
            quit();
        }))];
    }

    private volatile bool requested;

    /// <summary>Calls <paramref name="quit"/> (on a signal thread) the first time a quit signal arrives.</summary>
    public static QuitSignals Listen(Action quit) => new(quit);

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
    }
}
