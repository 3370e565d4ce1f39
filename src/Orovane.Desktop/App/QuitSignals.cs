using System.Runtime.InteropServices;
using Orovane.Game.Platform;

namespace Orovane.Desktop.App;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) ask the game to quit the way its own quit does: the loop ends after
/// the frame under way, the store and the embedded server are closed. A second signal is left to
/// its default action (the process ends) once the embedded server has stopped listening for it.
/// </summary>
/// <remarks>
/// Registering our own handlers matters: the embedded server's host listens for these signals too,
/// cancels their default action and only stops itself, so without a handler of the game's the game
/// played on after a kill.
/// </remarks>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    private QuitSignals(Action quit, ILog log)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (Interlocked.Increment(ref _received) > 1)
                    {
                        // Asked again: the default action (the process ends) is let through.
                        context.Cancel = false;
                        return;
                    }
                    context.Cancel = true;
                    log.Info($"QUIT ON {context.Signal}");
                    quit();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Some systems have no such signal; their own close paths still apply.
            }
        }
    }

    /// <summary>Listens until disposed; <paramref name="quit"/> runs on the signal's thread.</summary>
    public static QuitSignals Listen(Action quit, ILog log) => new(quit, log);

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
