using System.Runtime.InteropServices;

namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// Turns Ctrl+C and a termination signal into the game's own quit, so the quit callbacks run as
/// they do when the player quits. The signal arrives on another thread; the frame loop picks it up.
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
