/*
 * Checks what the menu stores and shows on a first start, what the welcome bonus pays, and that
 * erasing the save brings the first-run state back. AssertFirstRunState serves both the
 * fresh-install and the erase test; it leaves out the welcome popup, which is open in the one and
 * absent in the other. Each test makes its own MenuHarness, whose store outlives a repeated
 * OpenMenu, so a second call acts as a later start that finds the earlier writes.
 */
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Menu;

public sealed class FreshInstallTests
{
    /// <summary>
    /// Matched as beginnings of keys, so "careerlevels_" covers every level number. A key that
    /// begins with none of these, such as SessionsCount, escapes the check for extras, so a new
    /// kind of menu key has to be added here to be covered.
    /// </summary>
    static readonly string[] OwnPrefixes =
    [
        "BoughtVehicle", "CurrentVehicle", "VehicleUnlockRemaianingVideos_", "VehicleWheelsColor", "VehicleSmokeColor",
        "careerlevels_", "challengelevels_", "CareerMode", "BestTime", "LevelStar", "HighestLevel", "CurrentLevelNumber",
        "AudioActive", "MusicActive", "VibrationActive", "GhostActive",
    ];

    static void AssertFirstRunState(MenuHarness h, MainMenu menu)
    {
        var prefs = h.store.Snapshot().ToDictionary(e => e.Key, e => e.Value);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, h.store.GetInt("GameScore", -1));
        Assert.Equal(1, h.store.GetInt("BoughtVehicle0"));
        Assert.Equal(1, h.store.GetInt("careerlevels_0"));
        Assert.Equal(1, h.store.GetInt("challengelevels_21"));
        Assert.Equal("Buttons", h.store.GetString("ControlMode"));
        Assert.Equal(1f, h.store.GetFloat("Sensitivity"));
        Assert.Equal(4, h.store.GetInt("QualitySettings"));
        Assert.Equal("Menu", h.store.GetString("TargetHUD"));
        Assert.Equal(1, h.store.GetInt("SessionsCount"));
        // Nothing else of the menu's own keys: no other vehicle, level, star, colour or setting is stored.
        var extra = prefs.Keys.Where(k => OwnPrefixes.Any(k.StartsWith))
            .Except(["BoughtVehicle0", "careerlevels_0", "challengelevels_21"]);
        Assert.Empty(extra);

        // The engine's level is one below the 4 stored under QualitySettings, so the two numbers
        // are not interchangeable.
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        Assert.Equal(Panels.MainMenu, menu.activePanel);
        Assert.True(MenuHarness.Active(menu.menuPanels.MainMenu));
        Assert.Equal(0, menu.gameScore);
        Assert.Equal(0, menu.currentVehicleNumber);
        Assert.Equal([true, .. Enumerable.Repeat(false, 13)], menu.vehicleSetting.Select(v => v.Bought));
        Assert.True(MenuHarness.Shown(menu.vehicleSetting[0].vehicle));
        Assert.All(menu.vehicleSetting.Skip(1), v => Assert.False(MenuHarness.Shown(v.vehicle)));
        Assert.All(menu.vehicleSetting, v =>
        {
            Assert.Equal(Color.white, v.ringMat.GetColor("_DiffuseColor"));
            Assert.Equal(new Color(0.8f, 0.8f, 0.8f, 0.2f), v.smokeMat.GetColor("_TintColor"));
        });
        // The five remaining videos are reported although no key with the
        // VehicleUnlockRemaianingVideos_ prefix is stored, as the check on extras has just shown.
        Assert.Equal(5, GameData.GetVehicle_PrizeRemainingVideos(1));

        Assert.Equal(0, menu.menuGUI.TotalStars);
        Assert.All(menu.menuGUI.GameStarsText, t => Assert.Equal("0", t.text));
        Assert.All(menu.menuGUI.GameScoreText, t => Assert.Equal("0", t.text));
        for (int n = 0; n <= 23; n++)
        {
            if (n == 20) continue;
            // These two match the stored careerlevels_0 and challengelevels_21; the other entries
            // checked must be locked.
            var playable = n is 0 or 21;
            var entry = menu.levelSetting[n];
            Assert.Equal(!playable, MenuHarness.Shown(entry.lockImage));
            // The level's button sits on the parent of its lock image.
            Assert.Equal(playable, entry.lockImage!.transform.parent!.gameObject.GetComponent<Button>()!.interactable);
            Assert.Equal("NOT RACED", entry.bestTime!.text);
            Assert.NotEqual(Color.white, entry.stars.Star1!.color);
        }

        Assert.True(menu.menuGUI.audio.isOn);
        Assert.True(menu.menuGUI.music.isOn);
        Assert.True(menu.menuGUI.vibrateToggle.isOn);
        Assert.True(menu.menuGUI.ButtonMode.isOn);
        Assert.False(menu.menuGUI.AccelMode.isOn);
        Assert.Equal(1f, menu.menuGUI.sensitivity.value);
        Assert.Equal(1f, AudioListener.volume);
        Assert.False(menu.menuMusic.mute);
    }

    [Fact]
    public void A_fresh_install_opens_the_main_panel_with_the_first_run_writes_and_the_welcome_popup()
    {
        var h = new MenuHarness();
        // Starts from another level, so the 3 checked later must have been set by the menu's own
        // start.
        QualitySettings.SetQualityLevel(0);
        var menu = h.OpenMenu();

        AssertFirstRunState(h, menu);
        Assert.True(MenuHarness.Active(GameObject.Find("WelcomeBonusPopup")));
        Assert.True(GameData.GameRunning);
    }

    [Fact]
    public void The_welcome_bonus_pays_once_and_the_second_start_shows_no_popup()
    {
        var h = new MenuHarness();
        var menu = h.OpenMenu();
        var claim = GameObject.Find("WelcomeBonusPopup/Window/ClaimButton")!.GetComponent<Button>()!;
        Assert.True(claim.Press());
        Assert.Equal(500, h.store.GetInt("GameScore"));
        Assert.False(MenuHarness.Active(GameObject.Find("WelcomeBonusPopup")));

        h.OpenMenu();
        Assert.Equal(2, h.store.GetInt("SessionsCount"));
        Assert.Null(GameObject.Find("WelcomeBonusPopup"));
    }

    [Fact]
    public void The_welcome_bonus_adds_500_to_the_balance_the_menu_holds_not_the_stored_one()
    {
        var h = new MenuHarness();
        var menu = h.OpenMenu();
        // Written behind the menu's back: the menu still holds 0, so the bonus stores 0 + 500 and
        // the 9000 is overwritten.
        h.store.SetInt("GameScore", 9000);
        menu.WelcomeBonus();
        Assert.Equal(500, h.store.GetInt("GameScore"));
        Assert.All(menu.menuGUI.GameScoreText, t => Assert.Equal("500", t.text));
    }

    [Fact]
    public void Erasing_the_save_restarts_the_menu_in_the_first_run_state_without_the_welcome_popup()
    {
        var h = new MenuHarness();
        h.OpenMenu();
        h.store.SetInt("GameScore", 50000);
        h.store.SetInt("BoughtVehicle3", 1);
        h.store.SetInt("CurrentVehicle", 3);
        h.store.SetInt("careerlevels_5", 1);
        h.store.SetFloat("BestTime1", 40f);
        h.store.SetInt("LevelStar1", 3);
        h.store.SetString("ControlMode", "Accel");
        h.store.SetFloat("Sensitivity", 2f);
        h.store.SetInt("AudioActive", 1);
        var menu = h.OpenMenu();
        // Makes sure the altered save is really in use before it is erased.
        Assert.Equal(3, menu.currentVehicleNumber);

        // Taken before erasing and checked afterwards, so the old menu's material objects
        // themselves must have been reset.
        var rings = menu.allRestMaterials;
        Assert.Equal(14, rings.Length);
        menu.EraseSave();
        // Gives the restarted menu its frames; only then does Agent point to the new one.
        h.Step(2);

        var fresh = MainMenu.Agent!;
        Assert.NotSame(menu, fresh);
        AssertFirstRunState(h, fresh);
        // SessionsCount is back at 1 here, as on a fresh install, so the count alone does not
        // bring up the popup.
        Assert.Null(GameObject.Find("WelcomeBonusPopup"));
        Assert.All(rings, m => Assert.Equal(new Color(0.7f, 0.7f, 0.7f, 1f), m.GetColor("_Color")));
    }
}
