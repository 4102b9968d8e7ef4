/*
 * Drives one in-process game from an empty data folder through the menu, a career race and home
 * again, then starts a second game on the same folder to check what was kept. Actions go in as
 * clicks and JSON commands; results are read back as live values by path, as widgets and as stored
 * preferences. The steps build on each other: the lap, prize and stars read at the finish panel
 * are the expected values for the career list and for the restarted game. Longer steps such as
 * StartCareerLevel, DriveToFinish and GoHome come from PlayerSteps.
 */
using Zelvaro.EndToEnd.Tests.Driver;
using Zelvaro.Engine;
using Zelvaro.Game;
using static Zelvaro.EndToEnd.Tests.Game.PlayerSteps;

namespace Zelvaro.EndToEnd.Tests.Game;

/// <summary>
/// One race from a new player's first start to the menu again, through the widgets a player
/// presses: the splash, the menu and its welcome gift, the settings, the garage, the mode, the
/// career list, the race, its finish panel, and home to the career list with the next level open.
/// </summary>
public sealed class RoadOfOneRaceTests : IDisposable
{
    /// <summary>
    /// Kept as a field because two games use it in turn. The initializer runs before the
    /// constructor body, which already needs the value.
    /// </summary>
    readonly string dataFolder = DriverHarness.NewDataFolder();
    readonly DriverHarness game;

    public RoadOfOneRaceTests() => game = new DriverHarness(dataFolder: dataFolder);

    public void Dispose()
    {
        // The game stops before its folder is deleted. After a full run this is the second Dispose
        // of the same harness, so disposing it must stay repeatable.
        game.Dispose();
        DriverHarness.DeleteFolder(dataFolder);
    }

    [Fact]
    public void A_new_player_races_career_level_1_and_comes_back_to_the_career_list_with_level_2_open()
    {
        Assert.Equal("Splash", game.Ok("""{"cmd":"scene"}""").GetProperty("name").GetString());
        game.OpenMenu();
        game.Click("CLAIM");
        // This gift is the base of the later coin sums, which is why they read 500 + total.
        Assert.Equal(500, Int(game.Prefs(), "GameScore"));

        // The settings a player changes before racing: sound and music off, tilt steering, a quicker
        // wheel, the lowest graphics.
        game.Click("SETTINGS");
        // The reply carries the toggle's state after the press. Both toggles start on for a new
        // player, so one click must give false.
        Assert.False(game.ClickPath("Settings/Window/SoundToggleRow/SoundToggle").GetProperty("on").GetBoolean());
        Assert.False(game.ClickPath("Settings/Window/MusicToggleRow/MusicToggle").GetProperty("on").GetBoolean());
        Assert.True(game.Click("TILT").GetProperty("on").GetBoolean());
        game.Ok("""{"cmd":"slider","path":"Settings/Window/SensitivitySlider","value":1.75}""");
        game.Click("LOW");
        game.ClickPath("Settings/Window/CloseButton");
        // Sound and music are switched off in different ways: sound by a listener volume of 0,
        // music by muting its own source.
        Assert.Equal(0f, game.Value("AudioListener.volume").GetSingle());
        Assert.True(game.Value("MainMenu.Agent.menuMusic.mute").GetBoolean());

        // The garage shows the owned car, which becomes the race car.
        game.Click("PLAY");
        // GetRawText returns the JSON text, so the quotes are part of the expected string.
        Assert.Equal("\"SelectVehicle\"", game.Value("MainMenu.Agent.activePanel").GetRawText());
        Assert.Equal("BOUGHT", game.Widget("MenuCanvas/SelectVehicle/PriceCard/VehiclePrice", "Text").GetProperty("text").GetString());
        game.Click("NEXT");
        Assert.Equal("\"SelectMode\"", game.Value("MainMenu.Agent.activePanel").GetRawText());
        game.Click("CAREER");
        game.Click("NEXT");
        Assert.Equal("\"SelectLevel\"", game.Value("MainMenu.Agent.activePanel").GetRawText());
        var stored = game.Prefs();
        Assert.Equal(0, Int(stored, "CurrentVehicle"));
        // The stored flags run opposite to the toggles: 1 means switched off. Tilt is kept as
        // "Accel", and LOW is kept as 1 although the engine reports quality level 0 for it.
        Assert.Equal((1, 1, "Accel", 1.75f, 1), (Int(stored, "AudioActive"), Int(stored, "MusicActive"), Text(stored, "ControlMode"), Float(stored, "Sensitivity"), Int(stored, "QualitySettings")));

        StartCareerLevel(game, 1);
        // The stored level number counts from 0, so level 1 is 0 here, while the scene name and
        // the record keys below count from 1.
        Assert.Equal(0, Int(game.Prefs(), "CurrentLevelNumber"));
        Assert.Equal("Level01", game.Ok("""{"cmd":"scene"}""").GetProperty("name").GetString());
        Assert.Equal(0, game.Value("RaceManager.Instance.vehicleIndex").GetInt32());

        // What was set in the menu holds in the race.
        Assert.Equal(0f, game.Value("AudioListener.volume").GetSingle());
        // isOn is false when sound is off, whereas the music source's mute is true when music is
        // off, so the expected values alternate.
        Assert.False(game.Value("GameUI.manage.panels.gamePuased.audioToggle.isOn").GetBoolean());
        Assert.True(game.Value("GameUI.manage.sounds.music.mute").GetBoolean());
        Assert.False(game.Value("GameUI.manage.panels.gamePuased.musicToggle.isOn").GetBoolean());
        Assert.True(game.Value("GameUI.manage.panels.gamePlay.accelUI.activeSelf").GetBoolean());
        Assert.False(game.Value("GameUI.manage.panels.gamePlay.buttonsUI.activeSelf").GetBoolean());
        Assert.Equal(1.75f, game.Value("RaceManager.Instance.player.sensitivity").GetSingle());
        Assert.Equal(0, game.Call("QualitySettings.GetQualityLevel").GetInt32());
        Assert.False(game.Value("QualityLevels.Current.skidMarks").GetBoolean());

        // The countdown: 3, 2, 1 a second apart, then START, and only then the race is on.
        Assert.False(game.Value("GameUI.manage.gameStarted").GetBoolean());
        // Each wait returns the game time at which its text was seen. Four texts give three gaps,
        // and measuring in game time keeps a slow test machine from stretching them.
        var counts = new List<double>();
        foreach (var text in new[] { "3", "2", "1", "START" })
            counts.Add(game.WaitFor("GameUI.manage.panels.gameStart.startTimeUI.text", $"\"{text}\"", 3).GetProperty("gameTime").GetDouble());
        for (int i = 1; i < counts.Count; i++) Assert.InRange(counts[i] - counts[i - 1], 0.95, 1.1);
        Assert.True(game.Value("GameUI.manage.gameStarted").GetBoolean());

        DriveToFinish(game, 1);
        // These figures are read while the race scene is still loaded; they serve as expected
        // values after it is gone.
        var lap = game.Value("RaceManager.Instance.bestLapTime").GetSingle();
        var total = game.Value("GameUI.manage.totalPrize").GetInt32();
        var drift = game.Value("GameUI.manage.totalDriftCoins").GetInt32();
        var track = game.Value("GameUI.manage.racePrize").GetInt32();
        Assert.Equal(track + drift, total);
        Assert.True(track >= 1000, $"track prize {track}");
        Assert.Equal($"TOTAL COINS: {total}", game.Widget("RaceCanvas/GameFinish/Card/TotalPrize", "Text").GetProperty("text").GetString());
        var bestText = game.Widget("RaceCanvas/GameFinish/Card/BestTime", "Text").GetProperty("text").GetString()!;
        // The finish panel and the career list use different formatters and labels: RaceClock with
        // "BEST: " here, ClockText with "BEST : " there.
        Assert.Equal("BEST: " + RaceClock.Format(lap), bestText);

        var results = game.Prefs();
        Assert.Equal(lap, Float(results, "BestTime1"));
        var stars = Int(results, "LevelStar1");
        Assert.InRange(stars, 1, 3);
        // With a track prize of 1200 and 300 drift coins, total is 1500 and the store must hold
        // 2000. The prize is already saved here, before the player goes home.
        Assert.Equal(500 + total, Int(results, "GameScore"));
        Assert.Equal(1, Int(results, "careerlevels_1"));
        Assert.Equal(1, Int(results, "HighestLevel"));
        // TargetHUD follows the player: "Missions" at the finish panel, "Menu" once home.
        Assert.Equal("Missions", Text(results, "TargetHUD"));

        // Home goes through the ad controller, which may put an interstitial first.
        GoHome(game);
        Assert.Equal("Menu", game.Ok("""{"cmd":"scene"}""").GetProperty("name").GetString());
        Assert.Equal("\"SelectLevel\"", game.Value("MainMenu.Agent.activePanel").GetRawText());
        Assert.Equal("Menu", Text(game.Prefs(), "TargetHUD"));
        Assert.True(game.Widget("MenuCanvas/SelectLevel/Level2", "Button").GetProperty("interactable").GetBoolean());
        // Finishing level 1 opens just the next level, so level 3 must still be locked.
        Assert.False(game.Widget("MenuCanvas/SelectLevel/Level3", "Button").GetProperty("interactable").GetBoolean());
        Assert.Equal("BEST : " + ClockText.Format(lap), game.Widget("MenuCanvas/SelectLevel/Level1/BestTime", "Text").GetProperty("text").GetString());
        Assert.Equal((500 + total).ToString(System.Globalization.CultureInfo.InvariantCulture),
            game.Widget("MenuCanvas/Navigation/Coins/Value", "Text").GetProperty("text").GetString());
        Assert.Equal(stars, game.Value("MainMenu.Agent.menuGUI.TotalStars").GetInt32());
        // The same sum as at the finish panel: going home must not pay the prize a second time.
        Assert.Equal(500 + total, Int(game.Prefs(), "GameScore"));

        // The settings came back with the menu as they were left.
        Assert.False(game.Value("MainMenu.Agent.menuGUI.audio.isOn").GetBoolean());
        Assert.False(game.Value("MainMenu.Agent.menuGUI.music.isOn").GetBoolean());
        Assert.True(game.Value("MainMenu.Agent.menuGUI.AccelMode.isOn").GetBoolean());
        Assert.Equal(1.75f, game.Value("MainMenu.Agent.menuGUI.sensitivity.value").GetSingle());
        Assert.Equal(0, game.Call("QualitySettings.GetQualityLevel").GetInt32());

        var events = game.Ok("""{"cmd":"analytics"}""").GetProperty("events").EnumerateArray()
            .Where(e => e.GetProperty("kind").GetString() == "progression")
            .Select(e => e.GetProperty("status").GetString() + " " + e.GetProperty("name").GetString());
        // The whole sequence is compared, so a repeated start or complete event fails as surely as
        // a missing one.
        Assert.Equal(["start level_start_01", "complete level_complete_01"], events);

        // Quit and start again: the coins, the open level, its record and the settings are all still there.
        game.Ok("""{"cmd":"quit"}""");
        // The first game has to be gone before another opens the same folder. The second is
        // disposed when the method ends, ahead of the folder's deletion in Dispose.
        game.Dispose();
        using var again = new DriverHarness(dataFolder: dataFolder);
        again.OpenMenu();
        // A fresh start opens on the main panel, unlike the return from a race, which lands on the
        // level list.
        Assert.Equal("\"MainMenu\"", again.Value("MainMenu.Agent.activePanel").GetRawText());
        Assert.Equal(500 + total, again.Value("MainMenu.Agent.gameScore").GetInt32());
        // levelSetting counts from 0: index 1 is level 2, now without its lock, and index 0 is
        // level 1 with the record.
        Assert.False(again.Value("MainMenu.Agent.levelSetting[1].lockImage.activeSelf").GetBoolean());
        Assert.Equal("BEST : " + ClockText.Format(lap), again.Value("MainMenu.Agent.levelSetting[0].bestTime.text").GetString());
        Assert.Equal(stars, again.Value("MainMenu.Agent.menuGUI.TotalStars").GetInt32());
        Assert.Equal(0f, again.Value("AudioListener.volume").GetSingle());
        Assert.True(again.Value("MainMenu.Agent.menuMusic.mute").GetBoolean());
        Assert.True(again.Value("MainMenu.Agent.menuGUI.AccelMode.isOn").GetBoolean());
        Assert.Equal(1.75f, again.Value("MainMenu.Agent.menuGUI.sensitivity.value").GetSingle());
        Assert.Equal(0, again.Call("QualitySettings.GetQualityLevel").GetInt32());
    }
}
