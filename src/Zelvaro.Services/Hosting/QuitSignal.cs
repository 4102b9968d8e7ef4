using System.Runtime.InteropServices;

namespace Zelvaro.Services.Hosting;

/// <summary>
/// Turns Ctrl+C and a termination signal into an orderly stop: the server stops taking requests and
/// its writer commits what it holds before the process ends.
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
