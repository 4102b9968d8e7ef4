using System.Runtime.InteropServices;

namespace Zelvaro.Hosting;

/// <summary>
/// Turns Ctrl+C and a termination signal into the program's own orderly stop: the game runs its quit
/// callbacks as when the player quits, the server stops taking requests and commits what it holds.
/// The signal arrives on another thread; the program picks it up (<see cref="Raised"/>, <see cref="Wait"/>).
/// </summary>
public sealed class QuitSignal : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    readonly ManualResetEventSlim raised = new();

    public QuitSignal()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    raised.Set();
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    public bool Raised => raised.IsSet;

    /// <summary>Blocks until the signal comes.</summary>
    public void Wait() => raised.Wait();

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        raised.Dispose();
    }
}
