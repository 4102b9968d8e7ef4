using System.Text.Json.Nodes;
using Zelvaro.EndToEnd.Tests.Driver;
using Zelvaro.Engine;

namespace Zelvaro.EndToEnd.Tests.Game;

/// <summary>A new player's first run, read back through the driver, then the second launch of the same install.</summary>
public sealed class FreshInstallTests : IDisposable
{
    readonly string dataFolder = DriverHarness.NewDataFolder();

    public void Dispose() => DriverHarness.DeleteFolder(dataFolder);

    // Everything the first menu start writes, and nothing else: no other car, level, star, colour or setting.
    const string FirstRunStore = """
        {"AppOpen":{"string":"True"},"BoughtVehicle0":{"int":1},"ControlMode":{"string":"Buttons"},"GameScore":{"int":0},
         "QualitySettings":{"int":4},"Sensitivity":{"float":1.0},"SessionsCount":{"int":1},"TargetHUD":{"string":"Menu"},
         "careerlevels_0":{"int":1},"challengelevels_21":{"int":1}}
        """;

    [Fact]
    public void The_first_run_writes_the_first_run_state_and_the_first_quit_marks_the_app_opened()
    {
        using (var game = new DriverHarness(dataFolder: dataFolder))
        {
            Assert.Equal("{}", game.Prefs().GetRawText());
            game.OpenMenu();

            var prefs = game.Prefs();
            Assert.True(JsonNode.DeepEquals(JsonNode.Parse(FirstRunStore), JsonNode.Parse(prefs.GetRawText())), prefs.GetRawText());

            // Coins 0, vehicle 0 owned and selected, every other vehicle locked with its video count at the default.
            Assert.Equal(0, game.Value("MainMenu.Agent.gameScore").GetInt32());
            Assert.Equal("0", game.Widget("MenuCanvas/Navigation/Coins/Value", "Text").GetProperty("text").GetString());
            Assert.Equal(0, game.Call("PlayerPrefs.GetInt", "CurrentVehicle", 0).GetInt32());
            Assert.Equal(0, game.Value("MainMenu.Agent.currentVehicleNumber").GetInt32());
            Assert.True(game.Value("MainMenu.Agent.vehicleSetting[0].Bought").GetBoolean());
            for (int i = 1; i <= 13; i++)
                Assert.False(game.Value($"MainMenu.Agent.vehicleSetting[{i}].Bought").GetBoolean(), $"vehicle {i}");
            Assert.Equal(5, game.Call("GameData.GetVehicle_PrizeRemainingVideos", 1).GetInt32());
            Assert.Equal(10, game.Call("GameData.GetVehicle_PrizeRemainingVideos", 13).GetInt32());

            // Level 1 and challenge 22 open, the rest locked, nothing raced, no stars.
            for (int entry = 0; entry <= 23; entry++)
            {
                if (entry == 20) continue;
                var locked = entry is not (0 or 21);
                Assert.Equal(locked, game.Value($"MainMenu.Agent.levelSetting[{entry}].lockImage.activeSelf").GetBoolean());
                Assert.Equal("NOT RACED", game.Value($"MainMenu.Agent.levelSetting[{entry}].bestTime.text").GetString());
            }
            Assert.Equal(0, game.Value("MainMenu.Agent.menuGUI.TotalStars").GetInt32());

            // Sound, music and vibration on; the buttons steer at sensitivity 1; quality level 3 in force.
            Assert.True(game.Value("MainMenu.Agent.menuGUI.audio.isOn").GetBoolean());
            Assert.True(game.Value("MainMenu.Agent.menuGUI.music.isOn").GetBoolean());
            Assert.True(game.Value("MainMenu.Agent.menuGUI.vibrateToggle.isOn").GetBoolean());
            Assert.Equal(1f, game.Value("AudioListener.volume").GetSingle());
            Assert.False(game.Value("MainMenu.Agent.menuMusic.mute").GetBoolean());
            Assert.True(game.Value("MainMenu.Agent.menuGUI.ButtonMode.isOn").GetBoolean());
            Assert.False(game.Value("MainMenu.Agent.menuGUI.AccelMode.isOn").GetBoolean());
            Assert.Equal(1f, game.Value("MainMenu.Agent.menuGUI.sensitivity.value").GetSingle());
            Assert.Equal(3, game.Call("QualitySettings.GetQualityLevel").GetInt32());

            // The main panel, with the welcome popup over it.
            Assert.Equal("\"MainMenu\"", game.Value("MainMenu.Agent.activePanel").GetRawText());
            Assert.True(game.Value("MainMenu.Agent.menuPanels.MainMenu.activeInHierarchy").GetBoolean());
            Assert.Equal("CLAIM", game.Widget("WelcomeBonusPopup/Window/ClaimButton", "Button").GetProperty("text").GetString());

            // No app-open ad in the first run: it waits for a launch after the first quit.
            game.Wait(4);
            Assert.Null(game.AdShowing());
            Assert.False(game.Call("PlayerPrefs.HasKey", "AppFirstOpen").GetBoolean());

            Assert.Equal("""{"ok":true,"saved":true}""", game.SendLines("""{"cmd":"quit"}""" + "\n").Single());
        }
        var store = PreferenceStore.Open(dataFolder);
        Assert.Equal("True", store.GetString("AppFirstOpen"));
        Assert.Equal(1, store.GetInt("SessionsCount"));

        // The second launch: no welcome popup, and the app-open ad shows a few seconds into the menu.
        using (var again = new DriverHarness(dataFolder: dataFolder))
        {
            again.OpenMenu();
            Assert.Equal(2, again.Call("PlayerPrefs.GetInt", "SessionsCount", 0).GetInt32());
            Assert.DoesNotContain(again.Widgets(), w => w.GetProperty("path").GetString()!.StartsWith("WelcomeBonusPopup/", StringComparison.Ordinal));
            again.WaitUntil(() => again.AdShowing() == "appopen", 6, "the app-open ad");
            again.CloseAdWhenClosable();
            Assert.Null(again.AdShowing());
            again.Click("PLAY");
        }
        // The gift was never claimed, and a second start does not offer it again.
        Assert.Equal(0, PreferenceStore.Open(dataFolder).GetInt("GameScore", -1));
    }

    [Fact]
    public void Erasing_the_save_gives_the_first_run_state_again_without_the_welcome_popup()
    {
        using var game = new DriverHarness(dataFolder: dataFolder);
        // A player with some history: coins, a second car and its colours, a raced level, unlocks.
        foreach (var (key, kind, value) in new[]
                 {
                     ("BoughtVehicle3", "int", "1"), ("CurrentVehicle", "int", "3"), ("BestTime5", "float", "61.25"),
                     ("LevelStar5", "int", "2"), ("careerlevels_5", "int", "1"), ("CareerMode", "int", "1"),
                     ("VehicleWheelsColor3", "string", "\"AAAAgD8AAIA/AACAPwAAgD8=\""), ("HighestLevel", "int", "5"),
                 })
            game.Ok($$"""{"cmd":"setpref","key":"{{key}}","{{kind}}":{{value}}}""");
        game.OpenMenu();
        game.Click("CLAIM");
        game.Click("SETTINGS");
        game.Click("TILT");
        game.Click("LOW");
        game.ClickPath("Settings/Window/SoundToggleRow/SoundToggle");
        game.Ok("""{"cmd":"slider","path":"Settings/Window/SensitivitySlider","value":2}""");

        var ghosts = Path.Combine(dataFolder, "ghosts");
        Directory.CreateDirectory(ghosts);
        File.WriteAllBytes(Path.Combine(ghosts, "level-05.ghost"), [1, 2, 3]);

        game.Click("ERASE SAVE");
        game.Click("ERASE");
        // The menu loads again at the end of the next frame and starts in the one after.
        game.Step(2);
        Assert.Empty(Directory.EnumerateFiles(ghosts));

        var prefs = game.Prefs();
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(FirstRunStore), JsonNode.Parse(prefs.GetRawText())), prefs.GetRawText());
        Assert.Equal("\"MainMenu\"", game.Value("MainMenu.Agent.activePanel").GetRawText());
        Assert.False(game.Value("MainMenu.Agent.menuPanels.Settings.activeSelf").GetBoolean());
        Assert.Equal("0", game.Widget("MenuCanvas/Navigation/Coins/Value", "Text").GetProperty("text").GetString());
        Assert.Equal(0, game.Value("MainMenu.Agent.currentVehicleNumber").GetInt32());
        Assert.False(game.Value("MainMenu.Agent.vehicleSetting[3].Bought").GetBoolean());
        Assert.True(game.Value("MainMenu.Agent.levelSetting[5].lockImage.activeSelf").GetBoolean());
        Assert.Equal("NOT RACED", game.Value("MainMenu.Agent.levelSetting[4].bestTime.text").GetString());
        Assert.Equal(0, game.Value("MainMenu.Agent.menuGUI.TotalStars").GetInt32());
        Assert.Equal(1f, game.Value("AudioListener.volume").GetSingle());
        Assert.True(game.Value("MainMenu.Agent.menuGUI.ButtonMode.isOn").GetBoolean());
        Assert.Equal(1f, game.Value("MainMenu.Agent.menuGUI.sensitivity.value").GetSingle());
        Assert.Equal(3, game.Call("QualitySettings.GetQualityLevel").GetInt32());
        // The gift is for a new player's first start in this run, not for every fresh store.
        Assert.DoesNotContain(game.Widgets(), w => w.GetProperty("path").GetString()!.StartsWith("WelcomeBonusPopup/", StringComparison.Ordinal));
    }
}
