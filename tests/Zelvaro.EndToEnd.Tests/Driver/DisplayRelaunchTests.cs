/*
 * Runs the windowed game three times on one data folder and compares what each launch shows with
 * what the one before it chose. The first launch sets size, frame cap, handbrake key and full
 * screen; the second checks them and leaves full screen; the third overrides the frame cap for its
 * own run. Every launch must exit before the next starts, and the store is read directly only
 * after the last.
 */
using System.Text.Json;
using Zelvaro.Engine;
using Zelvaro.EndToEnd.Tests.Window;

namespace Zelvaro.EndToEnd.Tests.Driver;

/// <summary>
/// The display and the keys chosen in one launch of the windowed game are what the next launch of
/// the same install comes back with.
/// </summary>
[Collection(ScreenCollection.Name)]
public sealed class DisplayRelaunchTests : IDisposable
{
    const string FullScreenToggle = "DisplaySettings/Window/FullScreenToggleRow/FullScreenToggle";
    const string HandbrakeKey = "ControlsSettings/Window/HandbrakeRow/KeyHandbrake";

    /// <summary>
    /// Shared by all three launches, which is what makes them the same install; the random part
    /// keeps separate test runs apart.
    /// </summary>
    readonly string dataFolder = Path.Combine(Path.GetTempPath(), "zelvaro-display-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => DriverHarness.DeleteFolder(dataFolder);

    [WindowFact]
    public void A_relaunch_comes_back_in_the_same_display_mode_size_and_bindings()
    {
        Directory.CreateDirectory(dataFolder);
        using (var first = Launch())
        {
            // A fresh folder opens with the welcome popup, so its gift is claimed before the
            // settings are used. The second launch has no such step.
            first.Ok("""{"cmd":"click","text":"CLAIM"}""");
            first.Ok("""{"cmd":"click","text":"SETTINGS"}""");
            first.Ok("""{"cmd":"click","text":"DISPLAY"}""");
            first.Ok("""{"cmd":"click","text":"960 x 540"}""");
            first.Ok("""{"cmd":"click","text":"120 FPS"}""");
            // Gives the window time to take its new size before it is read back.
            first.Ok("""{"cmd":"wait","seconds":1.0}""");
            Assert.Equal((960, 540), WindowSize(first));
            first.Ok("""{"cmd":"click","path":"DisplaySettings/Window/BackButton"}""");
            first.Ok("""{"cmd":"click","text":"CONTROLS"}""");
            // The click makes the row wait for a key. The short waits let frames pass around the
            // press, so the game can see the key go down and come up.
            first.Ok($$"""{"cmd":"click","path":"{{HandbrakeKey}}"}""");
            first.Ok("""{"cmd":"wait","seconds":0.1}""");
            first.Ok("""{"cmd":"key","key":"LeftShift","down":true}""");
            first.Ok("""{"cmd":"wait","seconds":0.1}""");
            first.Ok("""{"cmd":"key","key":"LeftShift","down":false}""");
            first.Ok("""{"cmd":"click","path":"ControlsSettings/Window/BackButton"}""");
            first.Ok("""{"cmd":"click","text":"DISPLAY"}""");
            // Full screen comes last, after 960 x 540 was chosen, so the test can tell whether the
            // window's own size outlives it.
            first.Ok($$"""{"cmd":"toggle","path":"{{FullScreenToggle}}","on":true}""");
            first.Ok("""{"cmd":"wait","seconds":0.5}""");
            Assert.True(Get(first, "DisplayStatus.Current.fullScreen").GetBoolean());
            first.Ok("""{"cmd":"quit"}""");
            // Finish waits for the process to exit, so the next launch opens a folder no longer in
            // use.
            Assert.Equal(0, first.Finish(TimeSpan.FromSeconds(30)));
        }

        (int x, int y) place;
        using (var second = Launch())
        {
            // Full screen again, with the window's own size kept for when it leaves full screen.
            Assert.True(Get(second, "DisplayStatus.Current.fullScreen").GetBoolean());
            // In full screen the reported size is the monitor's, not the 960 x 540 still stored.
            Assert.Equal((Get(second, "DisplayStatus.Current.monitorWidth").GetInt32(), Get(second, "DisplayStatus.Current.monitorHeight").GetInt32()),
                WindowSize(second));
            second.Ok("""{"cmd":"click","text":"SETTINGS"}""");
            second.Ok("""{"cmd":"click","text":"CONTROLS"}""");
            Assert.Equal("L SHIFT", ButtonText(second, HandbrakeKey));
            Assert.Equal(120, Get(second, "DisplayStatus.Current.frameCap").GetInt32());
            second.Ok("""{"cmd":"click","path":"ControlsSettings/Window/BackButton"}""");
            second.Ok("""{"cmd":"click","text":"DISPLAY"}""");
            second.Ok($$"""{"cmd":"toggle","path":"{{FullScreenToggle}}","on":false}""");
            second.Ok("""{"cmd":"wait","seconds":1.0}""");
            Assert.False(Get(second, "DisplayStatus.Current.fullScreen").GetBoolean());
            Assert.Equal((960, 540), WindowSize(second));
            // Read only after leaving full screen, when it is the window's own position; the third
            // launch must open at the same place.
            place = (Get(second, "DisplayStatus.Current.x").GetInt32(), Get(second, "DisplayStatus.Current.y").GetInt32());
            second.Ok("""{"cmd":"quit"}""");
            Assert.Equal(0, second.Finish(TimeSpan.FromSeconds(30)));
        }

        // --fps holds for the run it is given to, and leaves the stored cap as it was.
        using (var third = Launch("--fps", "30"))
        {
            Assert.Equal(30, Get(third, "DisplayStatus.Current.frameCap").GetInt32());
            Assert.False(Get(third, "DisplayStatus.Current.fullScreen").GetBoolean());
            Assert.Equal((960, 540), WindowSize(third));
            Assert.Equal(place, (Get(third, "DisplayStatus.Current.x").GetInt32(), Get(third, "DisplayStatus.Current.y").GetInt32()));
            third.Ok("""{"cmd":"quit"}""");
            Assert.Equal(0, third.Finish(TimeSpan.FromSeconds(30)));
        }

        var store = PreferenceStore.Open(dataFolder);
        // The default of -1 separates a stored 0, meaning off, from a key that was never written.
        Assert.Equal(0, store.GetInt("FullScreen", -1));
        Assert.Equal((960, 540), (store.GetInt("WindowWidth"), store.GetInt("WindowHeight")));
        Assert.Equal("LeftShift", store.GetString("KeyHandbrake"));
        // Still the 120 chosen in the first launch, although the third ran at 30.
        Assert.Equal(120, store.GetInt("FrameCap"));
    }

    GameProcess Launch(params string[] args)
    {
        var game = new GameProcess(GameProcess.Windowed(dataFolder, args));
        // Returns only once the menu is the active scene; the three extra frames let its start
        // steps run before anything is clicked.
        game.Ok("""{"cmd":"waitfor","path":"GameEngine.Current.ActiveScene.name","equals":"Menu","timeout":20}""");
        game.Ok("""{"cmd":"step","frames":3}""");
        return game;
    }

    static JsonElement Get(GameProcess game, string path) => game.Ok($$"""{"cmd":"get","path":"{{path}}"}""").GetProperty("value");

    static (int, int) WindowSize(GameProcess game) =>
        (Get(game, "DisplayStatus.Current.width").GetInt32(), Get(game, "DisplayStatus.Current.height").GetInt32());

    static string ButtonText(GameProcess game, string path) =>
        game.Ok("""{"cmd":"widgets"}""").GetProperty("widgets").EnumerateArray()
            .First(w => w.GetProperty("path").GetString() == path && w.GetProperty("type").GetString() == "Button")
            .GetProperty("text").GetString()!;
}
