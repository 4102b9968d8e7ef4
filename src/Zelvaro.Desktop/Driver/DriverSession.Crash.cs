namespace Zelvaro.Desktop.Driver;

/// <summary>The exception the test-only "crash" command throws: the crash report must name it.</summary>
public sealed class DriverCrashTestException(string message) : Exception(message);

public sealed partial class DriverSession
{
    /// <summary>
    /// {"cmd":"crash","thread":"main"|"worker"}, kept for the tests of the crash report: an exception
    /// nobody catches, thrown from the frame loop's own thread or from a thread of its own. There is no
    /// reply; the game ends as any crash ends it.
    /// </summary>
    void Crash(DriverRequest request)
    {
        var thread = request.OptionalString("thread") ?? "main";
        var message = $"a crash asked for by the driver on the {thread} thread";
        switch (thread)
        {
            case "main":
                throw new DriverCrashTestException(message);
            case "worker":
                var worker = new Thread(() => throw new DriverCrashTestException(message)) { Name = "crash test", IsBackground = true };
                worker.Start();
                worker.Join();
                // The runtime ends the process from the worker; this thread waits for it.
                Thread.Sleep(Timeout.Infinite);
                break;
            default:
                throw new DriverError("\"thread\" must be \"main\" or \"worker\"");
        }
    }
}
