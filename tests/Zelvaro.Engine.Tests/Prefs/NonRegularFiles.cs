using System.Diagnostics;

namespace Zelvaro.Engine.Tests.Prefs;

/// <summary>The things a data folder can hold besides plain files, made for a test.</summary>
static class NonRegularFiles
{
    public static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.True(mkfifo.ExitCode == 0, $"mkfifo {path} failed");
    }

    /// <summary>Makes <paramref name="what"/> at <paramref name="path"/>: "a FIFO", "a link to /dev/zero", ...</summary>
    public static void Make(string what, string path)
    {
        switch (what)
        {
            case "a FIFO": MakeFifo(path); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a link to a FIFO":
                MakeFifo(path + ".fifo");
                File.CreateSymbolicLink(path, path + ".fifo");
                break;
            case "a directory": Directory.CreateDirectory(path); break;
            default: throw new ArgumentException($"unknown kind of file: {what}", nameof(what));
        }
    }

    /// <summary>Runs <paramref name="action"/>, failing the test instead of hanging it when it blocks.</summary>
    public static T WithinSeconds<T>(int seconds, Func<T> action)
    {
        var run = Task.Run(action);
        Assert.True(run.Wait(TimeSpan.FromSeconds(seconds)), $"still blocked after {seconds} s");
        return run.Result;
    }
}
