using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Reflection.PortableExecutable;
using System.Text.Json;
using Zelvaro.Desktop.Hosting;
using Zelvaro.EndToEnd.Tests.Driver;
using Zelvaro.Game;

namespace Zelvaro.EndToEnd.Tests.Package;

/// <summary>The release packages are built one at a time: their publishes share the projects' restore state.</summary>
[CollectionDefinition(Name)]
public sealed class PackageCollection
{
    public const string Name = "package";
}

/// <summary>A test that runs the Windows build, and so needs Wine.</summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute()
    {
        if (Wine.Program == null) Skip = "Wine is not installed (apt-get install wine wine64)";
    }
}

/// <summary>
/// The Windows zip as a player gets it: built by tools/package win-x64, unpacked, and (where Wine is
/// installed) started under Wine: a race played headless through the driver to the finish, its best
/// lap read back by a second start, a second game on the same folder refused, and the race drawn in
/// its window under a virtual screen.
/// </summary>
[Collection(PackageCollection.Name)]
public sealed class WindowsPackageTests : IClassFixture<WindowsPackageTests.Zip>
{
    const string Top = "zelvaro-win-x64/";
    readonly Zip zip;

    public WindowsPackageTests(Zip zip) => this.zip = zip;

    [Fact]
    public void The_zip_holds_one_folder_with_a_precompiled_self_contained_zelvaro_exe_that_carries_the_icon()
    {
        using var archive = ZipFile.OpenRead(zip.Path);
        var names = archive.Entries.Select(entry => entry.FullName).ToHashSet(StringComparer.Ordinal);
        Assert.All(names, name => Assert.StartsWith(Top, name, StringComparison.Ordinal));
        foreach (var file in new[] { "zelvaro.exe", "README.txt", "Zelvaro.Desktop.dll", "coreclr.dll", "raylib.dll", "fonts/DejaVuSans.ttf", "fonts/DejaVuSans-Bold.ttf", "content/levels.json" })
            Assert.Contains(Top + file, names);
        Assert.DoesNotContain(Top + "Zelvaro.Desktop.exe", names);
        // The player's game only: no web server, no database, nothing of the publisher's services.
        Assert.DoesNotContain(names, name => name.Contains("AspNetCore", StringComparison.OrdinalIgnoreCase) || name.Contains("sqlite", StringComparison.OrdinalIgnoreCase)
            || name.Contains("Zelvaro.Services", StringComparison.Ordinal) || name.Contains("zelvaro-services", StringComparison.Ordinal) || name.Contains("content/promo", StringComparison.Ordinal));

        var readme = Read(archive, "README.txt");
        Assert.Contains("%LOCALAPPDATA%\\Zelvaro", readme);
        Assert.Contains("\r\n", readme);

        // The icon: the largest picture of the .ico is inside the executable's resources, byte for byte.
        var exe = ReadBytes(archive, "zelvaro.exe");
        Assert.True(exe.AsSpan().IndexOf(LargestIconImage()) >= 0, "zelvaro.exe carries no icon");
        // A windowed program: started from Explorer, no console opens beside the game.
        using (var host = new PEReader(new MemoryStream(exe)))
            Assert.Equal(Subsystem.WindowsGui, host.PEHeaders.PEHeader!.Subsystem);

        // Precompiled for 64-bit Windows: the game's code is ReadyToRun, not only IL.
        using var pe = new PEReader(new MemoryStream(ReadBytes(archive, "Zelvaro.Desktop.dll")));
        Assert.Equal(Machine.Amd64, pe.PEHeaders.CoffHeader.Machine);
        Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, "Zelvaro.Desktop.dll is not ReadyToRun");
    }

    [WineFact]
    public void Under_Wine_a_race_finishes_its_best_lap_is_read_back_by_the_next_start_and_the_window_draws_it()
    {
        var game = zip.Unpacked();
        var data = System.IO.Path.Combine(zip.Work, "data folder ü");
        var dataForWindows = Wine.WindowsPath(data);
        var level = LevelCatalog.Get(1).times;
        float limit = level.DriftEndTime - level.penaltyTime;
        var timeout = (limit + 5f).ToString(CultureInfo.InvariantCulture);

        float lap;
        using (var first = Wine.Drive(() => Wine.Start(game, headless: true, "--headless", "--drive", "--level", "1", "--data-dir", dataForWindows),
                   """{"cmd":"waitfor","path":"GameUI.manage.gameStarted","equals":true,"timeout":10}"""))
        {
            first.Ok("""{"cmd":"autopilot","on":true}""");
            first.Ok($$"""{"cmd":"waitfor","path":"GameUI.manage.panels.gameFinish.root.activeSelf","equals":true,"timeout":{{timeout}}}""");
            Assert.False(first.Ok("""{"cmd":"get","path":"GameUI.manage.gameFailed"}""").GetProperty("value").GetBoolean(), "the race under Wine was lost");
            lap = first.Ok("""{"cmd":"get","path":"RaceManager.Instance.bestLapTime"}""").GetProperty("value").GetSingle();
            Assert.InRange(lap, 20f, limit);
            Assert.Equal(lap, first.Ok("""{"cmd":"prefs"}""").GetProperty("prefs").GetProperty("BestTime1").GetProperty("float").GetSingle());
            first.Ok("""{"cmd":"quit"}""");
            Assert.Equal(0, first.Finish(TimeSpan.FromSeconds(30)));
        }
        Wine.EndServer();
        Assert.True(File.Exists(System.IO.Path.Combine(data, "prefs.json")), "the game under Wine kept no preference store");
        Assert.True(File.Exists(System.IO.Path.Combine(data, "ghosts", "level-01.ghost")), "the game under Wine kept no ghost of its best lap");

        // The same driving gives the same lap on Linux, to the hundredth the player sees.
        var linuxLap = LinuxLap(timeout);
        Console.WriteLine($"level 1 lap: {lap:R} s under Wine, {linuxLap:R} s on Linux");
        Assert.Equal(ClockText.Format(linuxLap), ClockText.Format(lap));

        // The second start finds a disk that refuses every flush (a full one): its write fails, says
        // so, and leaves the good store as it was.
        var store = System.IO.Path.Combine(data, "prefs.json");
        var stored = File.ReadAllBytes(store);
        ProcessStartInfo SecondStart()
        {
            var start = Wine.Start(game, headless: true, "--headless", "--drive", "--data-dir", dataForWindows);
            start.Environment[Zelvaro.Engine.DurableFile.InjectedSyncErrorVariable] = "28";
            return start;
        }
        using (var second = Wine.Drive(SecondStart, """{"cmd":"scene"}"""))
        {
            Assert.Equal(lap, second.Ok("""{"cmd":"prefs"}""").GetProperty("prefs").GetProperty("BestTime1").GetProperty("float").GetSingle());
            Assert.False(second.Ok("""{"cmd":"setpref","key":"GameScore","int":123456}""").GetProperty("saved").GetBoolean());
            Assert.Equal(stored, File.ReadAllBytes(store));
            // One game per folder on Windows too: a third start on it is refused while the second runs.
            var (refused, said) = Run(Wine.Start(game, headless: true, "--headless", "--data-dir", dataForWindows), TimeSpan.FromSeconds(60));
            Assert.Equal(1, refused);
            Assert.Contains("already running", said);
            // Quitting with the change still unsaved says so, in the reply and the exit code.
            Assert.False(second.Ok("""{"cmd":"quit"}""").GetProperty("saved").GetBoolean());
            Assert.Equal(Zelvaro.Desktop.Hosting.ExitCodes.NotSaved, second.Finish(TimeSpan.FromSeconds(30)));
        }
        Wine.EndServer();

        if (!WindowedDriveTests.XvfbRunAvailable) return;
        var shot = System.IO.Path.Combine(zip.Work, "race under wine.png");
        using (var windowed = Wine.Drive(() => Wine.Start(game, headless: false, "--drive", "--level", "1", "--data-dir", dataForWindows), """{"cmd":"waitfor","path":"GameUI.manage.gameStarted","equals":true,"timeout":20}"""))
        {
            windowed.Ok("""{"cmd":"autopilot","on":true}""");
            windowed.Ok("""{"cmd":"wait","seconds":2}""");
            // A device's name is never written to, whatever folder it is put in; the real picture goes
            // through the same write-through replace as the store and F12's screenshots.
            Assert.False(windowed.Send($$"""{"cmd":"screenshot","path":{{JsonSerializer.Serialize(Wine.WindowsPath(System.IO.Path.Combine(zip.Work, "NUL.png")))}}}""").GetProperty("ok").GetBoolean());
            windowed.Ok($$"""{"cmd":"screenshot","path":{{JsonSerializer.Serialize(Wine.WindowsPath(shot))}}}""");
            windowed.Ok("""{"cmd":"quit"}""");
            Assert.Equal(0, windowed.Finish(TimeSpan.FromSeconds(30)));
        }
        Wine.EndServer();
        var picture = PngPixels.Read(shot);
        var (colours, blackRows, _) = Look(picture);
        Assert.True(colours > 1000, $"the window under Wine drew only {colours} colours");
        Assert.Equal(0, blackRows);
        var (skyR, _, skyB) = picture[640, 150];
        Assert.True(skyB > skyR && skyB > 150, $"no sky above the road: {picture[640, 150]}");

        // The next start draws its text from the font atlases the first one kept.
        Assert.NotEmpty(Directory.GetFiles(System.IO.Path.Combine(data, "cache"), "font-*.atlas"));
        var menuShot = System.IO.Path.Combine(zip.Work, "menu under wine.png");
        using (var again = Wine.Drive(() => Wine.Start(game, headless: false, "--drive", "--level", "0", "--data-dir", dataForWindows), """{"cmd":"wait","seconds":2}"""))
        {
            again.Ok($$"""{"cmd":"screenshot","path":{{JsonSerializer.Serialize(Wine.WindowsPath(menuShot))}}}""");
            again.Ok("""{"cmd":"quit"}""");
            Assert.Equal(0, again.Finish(TimeSpan.FromSeconds(30)));
        }
        Wine.EndServer();
        // The menu is dark blue; its titles and labels are the white in it.
        var (menuColours, _, white) = Look(PngPixels.Read(menuShot));
        Assert.True(menuColours > 100, $"the menu under Wine drew only {menuColours} colours");
        Assert.True(white > 500, $"the menu under Wine drew almost no text: {white} white pixels");
    }

    /// <summary>How many colours a 1280x720 picture has, how many of its rows are black and how many pixels white (every fourth column).</summary>
    static (int Colours, int BlackRows, int White) Look(PngPixels picture)
    {
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        int blackRows = 0, white = 0;
        for (var y = 0; y < picture.Height; y++)
        {
            var black = true;
            for (var x = 0; x < picture.Width; x += 4)
            {
                var pixel = picture[x, y];
                colours.Add(pixel);
                black &= pixel.R < 8 && pixel.G < 8 && pixel.B < 8;
                if (pixel.R > 220 && pixel.G > 220 && pixel.B > 220) white++;
            }
            if (black) blackRows++;
        }
        return (colours.Count, blackRows, white);
    }

    /// <summary>
    /// A records server on Linux checks a lap the Windows build drove: the Windows build's lap record,
    /// replayed by this build with --replay as the server runs it, finishes over the same steps within
    /// the server's tolerance of the recorded time.
    /// </summary>
    [WineFact]
    public void A_lap_driven_by_the_Windows_build_replays_on_Linux_within_the_records_servers_tolerance()
    {
        var game = zip.Unpacked();
        foreach (var level in new[] { 1, 2, 3 })
        {
            var data = System.IO.Path.Combine(zip.Work, "records data " + level.ToString(CultureInfo.InvariantCulture));
            using (var driver = Wine.Drive(() => Wine.Start(game, headless: true, "--headless", "--drive", "--level", level.ToString(CultureInfo.InvariantCulture), "--data-dir", Wine.WindowsPath(data)),
                       """{"cmd":"autopilot","on":true}"""))
            {
                driver.Ok("""{"cmd":"waitfor","path":"GameUI.manage.gameFinished","equals":true,"timeout":300}""");
                driver.Ok("""{"cmd":"step","frames":2}""");
                driver.Ok("""{"cmd":"quit"}""");
                Assert.Equal(0, driver.Finish(TimeSpan.FromSeconds(30)));
            }
            Wine.EndServer();
            var file = System.IO.Path.Combine(data, LapRecordStore.FolderName, LapRecordStore.FileName(level));
            var record = LapRecordFile.Read(File.ReadAllBytes(file), out var reason);
            Assert.True(record != null, "the Windows build's lap record cannot be read: " + reason);
            Assert.Equal(GameVersion.Current, record!.gameVersion);

            var clock = Stopwatch.StartNew();
            var (exit, said) = Run(GameProcess.Headless("--replay", file), TimeSpan.FromSeconds(120));
            var replaySeconds = clock.Elapsed.TotalSeconds;
            using var reply = JsonDocument.Parse(said.Split('\n', StringSplitOptions.RemoveEmptyEntries).First(l => l.StartsWith('{')));
            var replayed = reply.RootElement.GetProperty("lapTime").GetSingle();
            Console.WriteLine($"level {level}: Windows lap {record.lapTime:R} s, replayed on Linux {replayed:R} s (difference {Math.Abs((double)replayed - record.lapTime) * 1000:0.####} ms), the replay took {replaySeconds:0.00} s");
            Assert.True(exit is ExitCodes.Ok or ExitCodes.ReplayDiffers, said);
            Assert.Equal("finished", reply.RootElement.GetProperty("outcome").GetString());
            Assert.Equal(record.inputs.Count, reply.RootElement.GetProperty("steps").GetInt32());
            Assert.InRange(Math.Abs((double)replayed - record.lapTime), 0, Zelvaro.Services.Records.LapVerifier.ToleranceSeconds);
        }
    }

    [WineFact]
    public void Under_Wine_the_mouse_F12_F11_the_keyboard_ring_and_the_windows_place_work_as_on_Linux()
    {
        if (!WindowedDriveTests.XvfbRunAvailable || Window.RealInputTests.Xdotool is not { } xdotool) return;
        var game = zip.Unpacked();
        var data = System.IO.Path.Combine(zip.Work, "keys data");
        var display = FreeDisplay();
        var start = Wine.Start(game, headless: false, "--level", "0", "--data-dir", Wine.WindowsPath(data), "--fps", "30", "--offline", "--feed-url", GameProcess.NoFeed);
        // A display of a known number, open to this test's xdotool (xvfb-run's own cookie is the child's alone).
        start.ArgumentList.RemoveAt(0);
        start.ArgumentList.Insert(0, "-n");
        start.ArgumentList.Insert(1, display.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList[3] += " -ac";
        start.RedirectStandardInput = false;
        using var player = Process.Start(start)!;
        player.BeginErrorReadLine();
        player.BeginOutputReadLine();
        string X(params string[] args)
        {
            var run = new ProcessStartInfo(xdotool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in args) run.ArgumentList.Add(arg);
            run.Environment["DISPLAY"] = $":{display}";
            using var process = Process.Start(run)!;
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(10_000);
            return output.Trim();
        }
        JsonElement? Stored(string key)
        {
            var read = Zelvaro.Engine.DataFile.Read(System.IO.Path.Combine(data, "prefs.json"));
            if (!read.Succeeded) return null;
            try
            {
                using var doc = JsonDocument.Parse(read.Bytes);
                return doc.RootElement.GetProperty("entries").TryGetProperty(key, out var value) ? value.Clone() : null;
            }
            catch (JsonException) { return null; }
        }
        int? StoredInt(string key) => Stored(key) is { } value ? value.GetProperty("int").GetInt32() : null;
        try
        {
            Until(() => StoredInt("SessionsCount") != null, 90, "the menu never started under Wine");
            Thread.Sleep(1500);
            var window = X("search", "--name", "^Zelvaro$").Split('\n').FirstOrDefault(line => line.Length > 0);
            Assert.False(string.IsNullOrEmpty(window), "no window named Zelvaro");

            // The welcome popup's CLAIM, pressed and let go as a person does.
            X("mousemove", "--window", window!, "640", "513");
            Thread.Sleep(300);
            X("mousedown", "1");
            Thread.Sleep(120);
            X("mouseup", "1");
            Until(() => StoredInt("GameScore") == 500, 15, "the click on CLAIM did not reach the game under Wine");

            X("windowmove", window!, "200", "100");
            Until(() => (StoredInt("WindowX"), StoredInt("WindowY")) == (200, 100), 15, "the window's new place was not kept");

            X("key", "F12");
            Until(() => Directory.GetFiles(data, "screenshot-*.png").Length == 1, 15, "F12 saved no screenshot into the data folder");
            X("key", "F11");
            Until(() => StoredInt("FullScreen") == 1, 15, "F11 did not go full screen");
            X("key", "F11");
            Until(() => StoredInt("FullScreen") == 0, 15, "F11 did not come back to the window");
            // Wine gives the window back its keyboard a moment after leaving full screen.
            Thread.Sleep(1500);

            // Esc asks before quitting; the ring starts on STAY, Right moves it to QUIT, Enter quits.
            // On a loaded machine Wine now and then drops a key: when it was Esc or Right, the game is on
            // the menu again after Enter (Enter on STAY closes the question), and the same three keys quit.
            for (var attempt = 1; attempt <= 2 && !player.HasExited; attempt++)
            {
                foreach (var key in new[] { "Escape", "Right", "Return" })
                {
                    X("key", key);
                    Thread.Sleep(800);
                }
                if (player.WaitForExit(15_000)) break;
                Console.WriteLine("the game under Wine was still running after Esc, Right, Enter; sending them once more");
            }
            Assert.True(player.WaitForExit(15_000), "the game under Wine did not quit through its question");
            Assert.Equal(0, player.ExitCode);
        }
        finally
        {
            if (!player.HasExited) player.Kill(entireProcessTree: true);
            Wine.EndServer();
        }
    }

    static void Until(Func<bool> condition, double seconds, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, what);
            Thread.Sleep(100);
        }
    }

    /// <summary>An X display number no server holds, for a virtual screen whose input the test sends.</summary>
    static int FreeDisplay()
    {
        for (var n = 300 + Random.Shared.Next(300); ; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
    }

    float LinuxLap(string timeout)
    {
        using var game = new DriverHarness(new CommandLineOptions { Level = 1 });
        game.Ok("""{"cmd":"waitfor","path":"GameUI.manage.gameStarted","equals":true,"timeout":10}""");
        game.Ok("""{"cmd":"autopilot","on":true}""");
        game.Ok($$"""{"cmd":"waitfor","path":"GameUI.manage.panels.gameFinish.root.activeSelf","equals":true,"timeout":{{timeout}}}""");
        return game.Value("RaceManager.Instance.bestLapTime").GetSingle();
    }

    static string Read(ZipArchive archive, string name) => System.Text.Encoding.UTF8.GetString(ReadBytes(archive, name));

    static byte[] ReadBytes(ZipArchive archive, string name)
    {
        using var stream = archive.GetEntry(Top + name)!.Open();
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    /// <summary>The biggest picture in the committed .ico, as it is stored there.</summary>
    static byte[] LargestIconImage()
    {
        var ico = File.ReadAllBytes(System.IO.Path.Combine(Zip.RepositoryRoot(), "src", "Zelvaro.Desktop", "zelvaro.ico"));
        int count = BitConverter.ToUInt16(ico, 4), bestSize = 0, bestOffset = 0;
        for (var i = 0; i < count; i++)
        {
            var entry = 6 + 16 * i;
            var size = BitConverter.ToInt32(ico, entry + 8);
            if (size > bestSize) (bestSize, bestOffset) = (size, BitConverter.ToInt32(ico, entry + 12));
        }
        return ico.AsSpan(bestOffset, bestSize).ToArray();
    }

    static (int ExitCode, string Said) Run(ProcessStartInfo start, TimeSpan timeout)
    {
        start.RedirectStandardInput = false;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"{start.FileName} did not finish within {timeout.TotalSeconds:0} s");
        }
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>The zip, built once for the tests of this class, in a scratch folder they share.</summary>
    public sealed class Zip : IDisposable
    {
        static readonly TimeSpan BuildTimeout = TimeSpan.FromMinutes(10);
        readonly Lazy<string> built;
        readonly Lazy<string> unpacked;

        public Zip()
        {
            built = new Lazy<string>(Build);
            unpacked = new Lazy<string>(Unpack);
        }

        /// <summary>A scratch folder whose name has a space and a letter outside ASCII, as players' folders do.</summary>
        public string Work { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zelvaro windows ü " + Guid.NewGuid().ToString("N"));

        public string Path => built.Value;

        /// <summary>The zip unpacked; the folder of zelvaro.exe.</summary>
        public string Unpacked() => unpacked.Value;

        string Build()
        {
            var dist = System.IO.Path.Combine(Work, "dist");
            var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[] { System.IO.Path.Combine(RepositoryRoot(), "tools", "package"), "win-x64", "--out", dist }) start.ArgumentList.Add(arg);
            var (exit, said) = Run(start, BuildTimeout);
            Assert.True(exit == 0, $"tools/package win-x64 failed: {said}");
            return System.IO.Path.Combine(dist, "zelvaro-win-x64.zip");
        }

        string Unpack()
        {
            var folder = System.IO.Path.Combine(Work, "unpacked");
            ZipFile.ExtractToDirectory(Path, folder);
            return System.IO.Path.Combine(folder, "zelvaro-win-x64");
        }

        public static string RepositoryRoot()
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
                if (File.Exists(System.IO.Path.Combine(folder.FullName, "Zelvaro.slnx"))) return folder.FullName;
            throw new InvalidOperationException($"no Zelvaro.slnx above {AppContext.BaseDirectory}");
        }

        public void Dispose()
        {
            if (Wine.Program != null) Wine.Forget();
            try { Directory.Delete(Work, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>
/// Wine, as the tests start Windows programs with it: its 64-bit loader, and a prefix (Wine's
/// C: drive and registry) kept in the user's cache between runs, since making one takes a while.
/// </summary>
public static class Wine
{
    /// <summary>The 64-bit loader when Wine is installed, else null.</summary>
    public static string? Program { get; } = Find();

    /// <summary>$XDG_CACHE_HOME/zelvaro/wine-prefix, else ~/.cache/zelvaro/wine-prefix.</summary>
    public static string Prefix
    {
        get
        {
            var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (string.IsNullOrEmpty(cache) || !System.IO.Path.IsPathRooted(cache))
                cache = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            return System.IO.Path.Combine(cache, "zelvaro", "wine-prefix");
        }
    }

    /// <summary>The Windows name Wine gives a path of this machine (its Z: drive is the root).</summary>
    public static string WindowsPath(string path) => "Z:" + System.IO.Path.GetFullPath(path).Replace('/', '\\');

    /// <summary>zelvaro.exe of <paramref name="game"/> under Wine, with no .NET of this machine in reach.</summary>
    public static ProcessStartInfo Start(string game, bool headless, params string[] args)
    {
        ProcessStartInfo start;
        if (headless)
        {
            start = new ProcessStartInfo(Program!);
        }
        else
        {
            // A screen of its own, larger than the window: a window under Wine keeps a frame round it,
            // and on a screen of exactly the window's size Wine would shorten it to fit.
            start = new ProcessStartInfo("xvfb-run");
            foreach (var arg in new[] { "-a", "-s", "-screen 0 1600x900x24", Program! }) start.ArgumentList.Add(arg);
        }
        start.ArgumentList.Add(System.IO.Path.Combine(game, "zelvaro.exe"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.RedirectStandardInput = start.RedirectStandardOutput = start.RedirectStandardError = true;
        start.UseShellExecute = false;
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase)).ToList())
            start.Environment.Remove(name);
        start.Environment["WINEPREFIX"] = RunPrefix;
        start.Environment["WINEDEBUG"] = "-all";
        // Wine 8 does not keep up with the runtime's write-xor-execute double mapping of generated
        // code: freeing a dynamic method's code there stops the runtime ("Internal CLR error",
        // 0x80131506, in DynamicResolver's finaliser), on every second windowed start, once the font
        // atlases are cached. Windows itself has no such trouble, so the game ships with it on.
        start.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        // A game that crashes fails its test; Wine's debugger would only linger after it, holding the prefix.
        start.Environment["WINEDLLOVERRIDES"] = "winedbg.exe=d";
        if (headless)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        return start;
    }

    /// <summary>
    /// zelvaro.exe under Wine as <paramref name="start"/> makes it, answering <paramref name="firstRequest"/>
    /// with ok. Wine 8 now and then loses a game in its first moments, before it has said anything (in
    /// the window's creation, an access violation in InitWindow; headless, an exit with nothing on
    /// standard error), which Windows does not: a start that ends before its first reply is tried once
    /// more on a fresh Wine server, and the first attempt's output is printed. A game that cannot
    /// start at all still fails, on its second try.
    /// </summary>
    public static GameProcess Drive(Func<ProcessStartInfo> start, string firstRequest)
    {
        for (var attempt = 1; ; attempt++)
        {
            var process = new GameProcess(start());
            if (process.TrySend(firstRequest, out var reply))
            {
                Assert.True(reply.GetProperty("ok").GetBoolean(), $"{firstRequest} -> {reply.GetRawText()}");
                return process;
            }
            var said = process.Errors;
            process.Dispose();
            EndServer();
            Assert.True(attempt < 2, $"the game ended under Wine before answering {firstRequest}, twice; standard error:\n{said}");
            Console.WriteLine($"the start under Wine ended before its first reply; trying once more. Its standard error:\n{said}");
        }
    }

    static readonly Lock PrefixLock = new();
    static readonly Lazy<string> RunPrefixOnce = new(MakeRunPrefix);

    /// <summary>
    /// This test run's own prefix: the cached one, hard-linked (instant, and nothing copied). Wine's
    /// server and its desktop belong to one prefix and one X display, so games of another run, on
    /// another virtual screen, must not share them.
    /// </summary>
    public static string RunPrefix => RunPrefixOnce.Value;

    static string MakeRunPrefix()
    {
        EnsurePrefix();
        var run = $"{Prefix}-run-{Environment.ProcessId}-{Guid.NewGuid():N}";
        var copy = new ProcessStartInfo("cp") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in new[] { "-al", Prefix, run }) copy.ArgumentList.Add(arg);
        using var copying = Process.Start(copy)!;
        copying.StandardError.ReadToEnd();
        if (copying.WaitForExit(60_000) && copying.ExitCode == 0) return run;
        // Hard links need one file system; without them the runs share the cached prefix.
        try { Directory.Delete(run, recursive: true); }
        catch (DirectoryNotFoundException) { }
        return Prefix;
    }

    /// <summary>
    /// Ends this run's Wine server (and with it Wine's desktop) once its games have ended, so that the
    /// next game, on a virtual screen of its own, starts a server of its own there.
    /// </summary>
    public static void EndServer()
    {
        if (!RunPrefixOnce.IsValueCreated) return;
        var server = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Program!)!, "wineserver");
        if (!File.Exists(server)) return;
        var kill = new ProcessStartInfo(server) { UseShellExecute = false };
        kill.ArgumentList.Add("-k");
        kill.Environment["WINEPREFIX"] = RunPrefix;
        using (var killing = Process.Start(kill)!) killing.WaitForExit(30_000);
        var wait = new ProcessStartInfo(server) { UseShellExecute = false };
        wait.ArgumentList.Add("-w");
        wait.Environment["WINEPREFIX"] = RunPrefix;
        using var waiting = Process.Start(wait)!;
        waiting.WaitForExit(30_000);
    }

    /// <summary>Ends this run's server and removes its prefix (the cached one stays).</summary>
    public static void Forget()
    {
        if (!RunPrefixOnce.IsValueCreated) return;
        EndServer();
        if (RunPrefix == Prefix) return;
        try { Directory.Delete(RunPrefix, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Makes the prefix once (the first time takes Wine some seconds; later runs find it ready). It is
    /// made without Wine's Mono and Gecko, whose installers would ask on screen: the game brings its own
    /// .NET runtime and shows no web pages.
    /// </summary>
    static void EnsurePrefix()
    {
        lock (PrefixLock)
        {
            if (File.Exists(System.IO.Path.Combine(Prefix, "system.reg")) && Directory.Exists(System.IO.Path.Combine(Prefix, "drive_c", "windows"))) return;
            Directory.CreateDirectory(Prefix);
            var boot = new ProcessStartInfo(Program!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in new[] { "wineboot", "--init" }) boot.ArgumentList.Add(arg);
            boot.Environment["WINEPREFIX"] = Prefix;
            boot.Environment["WINEDEBUG"] = "-all";
            boot.Environment["WINEDLLOVERRIDES"] = "mscoree,mshtml=";
            boot.Environment.Remove("DISPLAY");
            boot.Environment.Remove("WAYLAND_DISPLAY");
            using var process = Process.Start(boot)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(180_000), "Wine did not make its prefix within 3 minutes");
            Assert.True(process.ExitCode == 0, $"wineboot failed: {output.Result}{errors.Result}");
            // wineboot returns before the prefix's server has written everything down.
            var server = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Program!)!, "wineserver");
            if (File.Exists(server))
            {
                var wait = new ProcessStartInfo(server) { UseShellExecute = false };
                wait.ArgumentList.Add("-w");
                wait.Environment["WINEPREFIX"] = Prefix;
                using var waiting = Process.Start(wait)!;
                waiting.WaitForExit(60_000);
            }
        }
    }

    static string? Find()
    {
        if (!OperatingSystem.IsLinux()) return null;
        foreach (var candidate in new[] { "/usr/lib/wine/wine64", "/usr/lib/x86_64-linux-gnu/wine/wine64", "/usr/bin/wine64", "/opt/wine-stable/bin/wine64" })
            if (File.Exists(candidate)) return candidate;
        return (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => System.IO.Path.Combine(folder, "wine64")).FirstOrDefault(File.Exists);
    }
}
