/*
 * Takes the Linux release through its whole life in one test: build, unpack, inspect, install,
 * play, remove. Each stage works on what the one before left in the scratch folder, so the order
 * matters and the first failure ends the test. The scripts and tools go through Run, which returns
 * an exit code and the text for the failure message. The game itself is started directly instead,
 * because it needs commands on its standard input and an environment cut down to almost nothing.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Zelvaro.EndToEnd.Tests.Package;

/// <summary>
/// The release package as a player gets it: built by tools/package, unpacked into an empty folder and
/// started headless with the driver on a machine where no dotnet can be found.
/// </summary>
[Collection(PackageCollection.Name)]
public sealed class ReleasePackageTests : IDisposable
{
    static readonly TimeSpan BuildTimeout = TimeSpan.FromMinutes(10);
    /// <summary>
    /// A new name for each test instance, so runs side by side or leftovers of an earlier one
    /// cannot mix.
    /// </summary>
    readonly string work = Path.Combine(Path.GetTempPath(), "zelvaro-package-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cleaning up must not fail the test. IOException also covers a folder that was never
        // made, as when the build fails early.
        try { Directory.Delete(work, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public async Task The_unpacked_package_starts_without_dotnet_and_plays_through_the_driver()
    {
        var dist = Path.Combine(work, "dist");
        // No home is passed, so the build runs with the caller's own HOME; only the install and
        // what follows it get the scratch one.
        var (built, buildErrors) = Run("bash", [Path.Combine(RepositoryRoot(), "tools", "package"), "--out", dist], BuildTimeout);
        Assert.True(built == 0, $"tools/package failed: {buildErrors}");

        var unpacked = Path.Combine(work, "unpacked");
        // tar's -C changes into the folder and does not create it.
        Directory.CreateDirectory(unpacked);
        var (untarred, tarErrors) = Run("tar", ["-xzf", Path.Combine(dist, "zelvaro-linux-x64.tar.gz"), "-C", unpacked], TimeSpan.FromMinutes(2));
        Assert.True(untarred == 0, tarErrors);
        var game = Path.Combine(unpacked, "zelvaro-linux-x64");
        foreach (var file in new[] { "zelvaro", "install.sh", "share/zelvaro.desktop", "share/zelvaro.svg", "lib/Zelvaro.Desktop", "lib/libraylib.so", "lib/content/levels.json", "VERSION" })
            Assert.True(File.Exists(Path.Combine(game, file)), $"the package has no {file}");
        // The game alone: no web server, no database engine, nothing of the publisher's program.
        Assert.DoesNotContain(Directory.EnumerateFiles(game, "*", SearchOption.AllDirectories).Select(path => Path.GetRelativePath(game, path)),
            path => path.Contains("AspNetCore", StringComparison.OrdinalIgnoreCase) || path.Contains("sqlite", StringComparison.OrdinalIgnoreCase)
                || path.Contains("zelvaro-services", StringComparison.Ordinal) || path.StartsWith("lib/content/promo", StringComparison.Ordinal));
        var entry = File.ReadAllLines(Path.Combine(game, "share", "zelvaro.desktop"));
        Assert.Contains("[Desktop Entry]", entry);
        Assert.Contains("Icon=zelvaro", entry);
        // The native build: one executable, no .NET runtime beside it, and it says so in VERSION.
        Assert.False(File.Exists(Path.Combine(game, "lib", "libcoreclr.so")), "the package brings a .NET runtime: it is not the native build");
        // The kind of build is the last line of VERSION.
        Assert.Equal("native", File.ReadAllLines(Path.Combine(game, "VERSION"))[^1]);
        // The release's own texts name its own commands, never the source tree's scripts.
        foreach (var text in new[] { "zelvaro", "install.sh", "share/zelvaro.desktop", "VERSION" })
            Assert.DoesNotContain("./run", File.ReadAllText(Path.Combine(game, text)));

        // Installed for a user whose home has nothing of it yet; the menu entry as installed is a valid one.
        var home = Path.Combine(work, "home");
        Directory.CreateDirectory(home);
        var (installed, installErrors) = Run(Path.Combine(game, "install.sh"), [], TimeSpan.FromMinutes(1), home);
        Assert.True(installed == 0, installErrors);
        var installedEntry = Path.Combine(home, ".local", "share", "applications", "zelvaro.desktop");
        // The validator is optional, and without it this check is skipped. Its output must be
        // empty as well, so that a complaint made with exit code 0 still fails.
        if (FindOnPath("desktop-file-validate") is { } validate)
        {
            var (valid, complaints) = Run(validate, [installedEntry], TimeSpan.FromMinutes(1), home);
            Assert.True(valid == 0 && complaints.Trim().Length == 0, complaints);
        }

        // Only what the start script itself calls is on the PATH: no dotnet, no SDK, no DOTNET_ROOT.
        var bin = Path.Combine(work, "bin");
        Directory.CreateDirectory(bin);
        // FindOnPath searches the test's own PATH; the narrowed one below applies to the game
        // alone.
        foreach (var tool in new[] { "readlink", "dirname" })
            File.CreateSymbolicLink(Path.Combine(bin, tool), FindOnPath(tool) ?? throw new InvalidOperationException($"no {tool} on this machine"));
        // Starts the command that install.sh put into the home, not the one in the unpacked
        // folder, so the installed copy is what gets tested.
        var start = new ProcessStartInfo(Path.Combine(home, ".local", "bin", "zelvaro"))
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var data = Path.Combine(work, "data");
        foreach (var arg in new[] { "--headless", "--drive", "--data-dir", data }) start.ArgumentList.Add(arg);
        // The environment starts as a copy of the test's own, which dotnet may have filled with
        // such variables. ToList takes the names first, since removing entries while enumerating
        // them is not allowed.
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase)).ToList())
            start.Environment.Remove(name);
        start.Environment["PATH"] = bin;
        start.Environment["HOME"] = home;
        // Inherited values of these two could lead out of the scratch home.
        start.Environment.Remove("XDG_DATA_HOME");
        start.Environment.Remove("XDG_CACHE_HOME");

        using var process = Process.Start(start)!;
        // Reading starts before the commands are sent and goes on beside standard output; a full
        // error pipe that nobody reads would block the game.
        var errors = process.StandardError.ReadToEndAsync();
        // The blank line at the end of the literal gives the quit command its line end, and
        // Replace keeps the commands free of \r when the source is checked out with Windows line
        // ends.
        process.StandardInput.Write("""
            {"cmd":"waitfor","path":"Engine.Current.ActiveScene.name","equals":"Menu","timeout":20}
            {"cmd":"prefs"}
            {"cmd":"quit"}

            """.Replace("\r", ""));
        process.StandardInput.Close();
        var output = await process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the packaged game did not quit");
        var said = await errors;
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {said}");
        // Each line on standard output has to parse as JSON, so a stray log line there fails the
        // test too.
        var replies = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => JsonDocument.Parse(line).RootElement).ToList();
        // One reply for each command, in the order sent: the first is the waitfor's and carries
        // the scene name.
        Assert.Equal(3, replies.Count);
        Assert.All(replies, reply => Assert.True(reply.GetProperty("ok").GetBoolean(), reply.ToString()));
        Assert.Equal("Menu", replies[0].GetProperty("value").GetString());
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "the packaged game kept no preference store");
        // Quiet on standard error: a script's run says its log there and nothing of the libraries' own.
        Assert.DoesNotContain("ALSA lib", said);

        // Removed again, it leaves the home as it found it: no file and no empty folder of its own.
        var (removed, removeErrors) = Run(Path.Combine(home, ".local", "lib", "zelvaro", "install.sh"), ["--remove"], TimeSpan.FromMinutes(1), home);
        Assert.True(removed == 0, removeErrors);
        // The game ran with this home too, so anything it wrote here that --remove does not clear
        // would also show up.
        Assert.Empty(Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code with standard output and standard error
    /// joined. A given home replaces HOME for the child only. A timeout comes back as -1 with a
    /// message, so the callers' check for 0 covers it.
    /// </summary>
    static (int ExitCode, string Errors) Run(string program, string[] args, TimeSpan timeout, string? home = null)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (home != null)
        {
            start.Environment["HOME"] = home;
            start.Environment.Remove("XDG_DATA_HOME");
        }
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both pipes are drained while the program runs; waiting first could hang on a full one.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // The whole tree, because a script's children would otherwise go on running and
            // writing after the test.
            process.Kill(entireProcessTree: true);
            return (-1, $"{program} did not finish within {timeout.TotalMinutes:0} minutes");
        }
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>
    /// The first match in PATH order, or null when no folder has the tool; the caller decides
    /// whether that is an error.
    /// </summary>
    static string? FindOnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, tool)).FirstOrDefault(File.Exists);

    static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries to the first one holding Zelvaro.slnx.
        // Parent is null at the root, which ends the loop and leads to the exception.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Zelvaro.slnx"))) return folder.FullName;
        throw new InvalidOperationException($"no Zelvaro.slnx above {AppContext.BaseDirectory}");
    }
}
