using System.Runtime.InteropServices;

namespace Bhabhi.App;

/// <summary>
/// Ctrl+C in the terminal and a termination signal close the window and then the embedded server,
/// the same way as closing the window does, instead of killing the process mid-frame (or, as the
/// server's host caught the signal alone, leaving a window that has lost its server).
/// </summary>
internal static class QuitSignals
{
    private static readonly CancellationTokenSource Quit = new();
    private static readonly PosixSignalRegistration[] Registrations =
    [
        PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
        PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
        PosixSignalRegistration.Create(PosixSignal.SIGQUIT, Handle),
    ];

    /// <summary>Cancelled when the process is asked to quit; the window's loop ends at the next frame.</summary>
    public static CancellationToken Token => Registrations.Length > 0 ? Quit.Token : default;

    private static void Handle(PosixSignalContext context)
    {
        // A second signal while the first is still being honoured ends the process the usual way.
        if (Quit.IsCancellationRequested) return;
        context.Cancel = true;
        Quit.Cancel();
    }
}
