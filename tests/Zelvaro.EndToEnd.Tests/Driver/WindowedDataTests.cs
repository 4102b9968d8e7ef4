/*
 * Runs the windowed game as a separate process with one script, and inspects the replies and the
 * data folder after it exits. The folder is first stocked with a fifo, a link, a directory and an
 * old file, each then named as a screenshot target. The script ends in a wait far longer than the
 * test allows, so the game must notice that its input has closed. Replies come one per line in
 * command order, which is how they are matched to the targets.
 */
using System.Diagnostics;
using System.Text.Json;
using Zelvaro.Engine;
using Zelvaro.EndToEnd.Tests.Window;

namespace Zelvaro.EndToEnd.Tests.Driver;

/// <summary>The windowed driver's files and input: where screenshots may land, and a script that leaves mid-wait.</summary>
[Collection(ScreenCollection.Name)]
public sealed class WindowedDataTests : IDisposable
{
    readonly string dataFolder = Path.Combine(Path.GetTempPath(), "zelvaro-window-data-" + Guid.NewGuid().ToString("N"));

    public WindowedDataTests() => Directory.CreateDirectory(dataFolder);

    public void Dispose()
    {
        // A folder that can't be deleted is left behind rather than failing the test.
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    string In(string name) => Path.Combine(dataFolder, name);

    /// <summary>
    /// The path is serialised as a JSON string, which adds the quotes and escapes any special
    /// characters.
    /// </summary>
    static string Shot(string path) => $$"""{"cmd":"screenshot","path":{{JsonSerializer.Serialize(path)}}}""";

    [WindowFact]
    public void Screenshots_land_only_in_new_or_regular_files_and_a_long_wait_stops_when_the_script_leaves()
    {
        var fifo = In("shot.fifo");
        // The fifo has no reader, so a plain open for writing would block. Waiting for mkfifo
        // ensures it exists before the game starts.
        using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [fifo]) { UseShellExecute = false })!) mkfifo.WaitForExit();
        var victim = In("victim.txt");
        File.WriteAllText(victim, "keep me");
        var link = In("link.png");
        File.CreateSymbolicLink(link, victim);
        var folder = In("folder.png");
        Directory.CreateDirectory(folder);
        var existing = In("old.png");
        File.WriteAllText(existing, "an older picture");
        var fresh = In("new.png");

        var script = string.Join("\n",
            """{"cmd":"waitfor","path":"GameEngine.Current.ActiveScene.name","equals":"Menu","timeout":20}""",
            Shot(fifo), Shot(link), Shot(folder), Shot(existing), Shot(fresh),
            // Ten minutes of real frames, then the script closes its end.
            """{"cmd":"wait","seconds":600}""") + "\n";

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(GameProcess.Windowed(dataFolder))!;
        // Both streams are read from the start, as a full pipe would stall the game while the test
        // waits for it to exit.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        process.StandardInput.Write(script);
        // Closing the input ends the script; the commands already written are still carried out up
        // to the wait.
        process.StandardInput.Close();
        // The limit of 120 seconds is well under the 600 of the wait, so only a wait that is cut
        // short can pass.
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the windowed game ran on after its script had gone");
        }
        Assert.True(process.ExitCode == 0, errors.Result);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(120));

        var replies = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(7, replies.Length);
        // In script order: the menu wait succeeds, the fifo, link and folder are refused, and the
        // old and new files are written.
        Assert.Equal([true, false, false, false, true, true], replies[..6].Select(r => r.GetProperty("ok").GetBoolean()));
        Assert.Equal("keep me", File.ReadAllText(victim));
        // The link and the fifo must still be what they were, neither replaced by a picture nor
        // removed.
        Assert.Equal(EntryKind.Link, DataFile.KindOf(link));
        Assert.Equal(EntryKind.Fifo, DataFile.KindOf(fifo));
        Assert.True(Directory.Exists(folder));
        Assert.Equal(1280, PngPixels.Read(existing).Width);
        Assert.Equal(1280, PngPixels.Read(fresh).Width);
        Assert.DoesNotContain(Directory.GetFileSystemEntries(dataFolder), e => e.Contains(".tmp", StringComparison.Ordinal));

        var stopped = replies[6];
        Assert.False(stopped.GetProperty("ok").GetBoolean());
        Assert.Contains("the input closed while \"wait\" was running", stopped.GetProperty("error").GetString());
    }
}
