using System.Globalization;
using System.Text.Json;

namespace Zelvaro.Tools.Reliability;

/// <summary>What one race, driven on the autopilot's <paramref name="Style"/> line, left on its finish or fail panel.</summary>
public sealed record RaceResult(int Level, bool Finished, int TotalPrize, int RacePrize, int DriftCoins, string Style = PlayerScript.GripLine)
{
    /// <summary>The stars the track prize stands for (level × 3000, 2000, 1500 or 1000 for 3 to 0 stars).</summary>
    public int? Stars => !Finished || Level == Zelvaro.Game.LevelCatalog.FreeRoamLevel ? 0 : RacePrize == Level * 3000 ? 3 : RacePrize == Level * 2000 ? 2 : RacePrize == Level * 1500 ? 1 : RacePrize == Level * 1000 ? 0 : null;
}

/// <summary>
/// The game played the way a player plays it, through the driver: menu buttons, the level list, the
/// race with the autopilot at the wheel, the ad buttons and the ads' close buttons. Each step checks
/// that the game went where it should; a step that cannot happen throws with what was on screen.
/// </summary>
public sealed class PlayerScript(GameChannel game)
{
    const string LevelButtonPrefix = "MenuCanvas/SelectLevel/Level";
    const double RaceTimeoutSeconds = 400;

    public GameChannel Game => game;

    /// <summary>The scene's build index, or null outside the build list (the splash).</summary>
    public int? SceneIndex()
    {
        var index = game.Ok(Requests.Scene).GetProperty("index");
        return index.ValueKind == JsonValueKind.Number ? index.GetInt32() : null;
    }

    /// <summary>Lets frames pass (real time, as the ads count it) until the scene with <paramref name="index"/> is up.</summary>
    public void WaitForScene(int index, double timeoutSeconds = 60)
    {
        for (double waited = 0; waited < timeoutSeconds; waited += 0.5)
        {
            if (SceneIndex() == index) return;
            game.Ok(Requests.Wait(0.5));
        }
        throw Stuck($"scene {index} did not come within {timeoutSeconds} s");
    }

    public List<JsonElement> Widgets() => game.Ok(Requests.Widgets).GetProperty("widgets").EnumerateArray().ToList();

    static bool Clickable(JsonElement widget) =>
        widget.GetProperty("type").GetString() is "Button" or "Toggle" && widget.GetProperty("interactable").GetBoolean();

    public bool HasButtonText(string text) =>
        Widgets().Any(w => Clickable(w) && string.Equals(w.GetProperty("text").GetString(), text, StringComparison.OrdinalIgnoreCase));

    /// <summary>Taps a button; when a popup that opened by itself covers it, closes the popup first, as a player would.</summary>
    public void Click(string path)
    {
        var reply = game.Send(Requests.ClickPath(path));
        if (!reply.GetProperty("ok").GetBoolean())
        {
            if (!(reply.GetProperty("error").GetString() ?? "").StartsWith("covered by", StringComparison.Ordinal) || !ClosePopup())
                throw Stuck($"{path} could not be tapped: {reply.GetRawText()}");
            game.Ok(Requests.ClickPath(path));
        }
        game.Ok(Requests.Step(30));
    }

    /// <summary>Closes a popup that is up (a promotion the feed switched on); true when there was one.</summary>
    bool ClosePopup()
    {
        var close = Widgets().Where(Clickable).Select(w => w.GetProperty("path").GetString()!)
            .FirstOrDefault(p => p.Contains("Popup/", StringComparison.Ordinal) && p.EndsWith("/CloseButton", StringComparison.Ordinal));
        if (close == null) return false;
        game.Ok(Requests.ClickPath(close));
        game.Ok(Requests.Step(30));
        return true;
    }

    public void ClickText(string text)
    {
        game.Ok(Requests.ClickText(text));
        game.Ok(Requests.Step(30));
    }

    /// <summary>Claims the welcome bonus when its popup is up; true when it was.</summary>
    public bool ClaimWelcomeBonus()
    {
        if (!HasButtonText("CLAIM")) return false;
        ClickText("CLAIM");
        return true;
    }

    /// <summary>
    /// From wherever the menu opened (main panel, garage, modes, or straight on the career list), to
    /// the career level list; a welcome popup on the way is claimed, as a player would (true then).
    /// </summary>
    public bool OpenCareerLevels()
    {
        bool careerPicked = false;
        bool claimed = ClaimWelcomeBonus();
        for (int step = 0; step < 10; step++)
        {
            var paths = Widgets().Where(Clickable).Select(w => w.GetProperty("path").GetString()!).ToHashSet();
            if (paths.Contains(LevelButtonPrefix + "1")) return claimed;
            // A promotion popup that opened by itself (the feed switched its tile on) is closed, as a player would.
            if (ClosePopup()) continue;
            // The mode screen may show its NEXT button before a mode is picked (an unlocked mode shows it); it does nothing then.
            if (paths.Contains("MenuCanvas/SelectMode/CareerModeButton") && !careerPicked)
            {
                Click("MenuCanvas/SelectMode/CareerModeButton");
                careerPicked = true;
            }
            else if (paths.Contains("MenuCanvas/Navigation/ChooseModeNextButton")) Click("MenuCanvas/Navigation/ChooseModeNextButton");
            else if (paths.Contains("MenuCanvas/Navigation/GarageNextButton")) Click("MenuCanvas/Navigation/GarageNextButton");
            else if (paths.Contains("MenuCanvas/Navigation/MainMenuNextButton")) Click("MenuCanvas/Navigation/MainMenuNextButton");
            else game.Ok(Requests.Wait(0.5));
        }
        throw Stuck("the career level list did not open");
    }

    /// <summary>The highest career level whose button is playable, from the level list.</summary>
    public int HighestPlayableLevel() =>
        Widgets().Where(Clickable).Select(w => w.GetProperty("path").GetString()!)
            .Where(p => p.StartsWith(LevelButtonPrefix, StringComparison.Ordinal))
            .Select(p => int.TryParse(p[LevelButtonPrefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0)
            .DefaultIfEmpty(0).Max();

    /// <summary>Picks the level on the list, presses RACE and waits for the countdown to end.</summary>
    public void StartLevel(int level)
    {
        Click(LevelButtonPrefix + level.ToString(CultureInfo.InvariantCulture));
        Click("MenuCanvas/Navigation/ChooseLevelsNextButton");
        WaitForScene(level);
        game.Ok(Requests.WaitFor("GameUI.manage.gameStarted", true, 60));
    }

    public const string GripLine = "grip";
    public const string DriftLine = "drift";

    /// <summary>
    /// Hands the car to the autopilot, on the grip line or the drift line (<see cref="GripLine"/>,
    /// <see cref="DriftLine"/>), and waits for the finish (or the time limit's failure).
    /// </summary>
    public RaceResult RaceToTheEnd(int level, string style = GripLine)
    {
        game.Ok(Requests.Autopilot(true, style));
        var finished = game.Send(Requests.WaitFor("GameUI.manage.gameFinished", true, RaceTimeoutSeconds));
        bool ended = finished.GetProperty("ok").GetBoolean() || Bool("GameUI.manage.gameFailed");
        if (!ended) throw Stuck($"the autopilot's race on level {level} neither finished nor failed in {RaceTimeoutSeconds} s of game time");
        // The evaluation runs on the frame after the flag.
        game.Ok(Requests.Step(5));
        return new RaceResult(level, !Bool("GameUI.manage.gameFailed"), Int("GameUI.manage.totalPrize"), Int("GameUI.manage.racePrize"), Int("GameUI.manage.totalDriftCoins"), style);
    }

    public bool Bool(string path) => game.Ok(Requests.Get(path)).GetProperty("value").GetBoolean();
    public int Int(string path) => game.Ok(Requests.Get(path)).GetProperty("value").GetInt32();

    /// <summary>
    /// Watches a rewarded video until the network reports its reward, then closes it; false when no
    /// video came (none was loaded), which earns nothing.
    /// </summary>
    public bool WatchRewardedVideo()
    {
        var showing = game.Ok(Requests.Ads).GetProperty("showing");
        if (showing.ValueKind == JsonValueKind.Null) return false;
        if (showing.GetProperty("kind").GetString() != "rewarded") throw Stuck($"a {showing.GetProperty("kind")} ad came instead of a rewarded video");
        var earned = game.Send(Requests.WaitFor("GoogleAdMobController.instance.rewardEarned", true, 60));
        if (!earned.GetProperty("ok").GetBoolean()) throw Stuck("the rewarded video never reported its reward: " + earned.GetRawText());
        if (!CloseAnyAd()) throw Stuck("the rewarded video left the screen by itself");
        game.Ok(Requests.Step(5));
        return true;
    }

    /// <summary>Closes whatever ad is on screen as soon as its close button works; true when one was shown.</summary>
    public bool CloseAnyAd()
    {
        if (game.Ok(Requests.Ads).GetProperty("showing").ValueKind == JsonValueKind.Null) return false;
        for (int attempt = 0; attempt < 30; attempt++)
        {
            if (game.Send(Requests.CloseAd).GetProperty("ok").GetBoolean()) return true;
            game.Ok(Requests.Wait(0.5));
        }
        throw Stuck("an ad on screen never became closable");
    }

    /// <summary>The finish panel's double-coins video; true when its reward came.</summary>
    public bool DoubleCoins()
    {
        game.Ok(Requests.ClickPath("RaceCanvas/GameFinish/Card/DoubleRewardsButton"));
        game.Ok(Requests.Step(2));
        return WatchRewardedVideo();
    }

    /// <summary>Pauses the race (Escape, as a player's key) and watches the skip-level video; true when its reward came.</summary>
    public bool SkipLevelFromPause()
    {
        game.Ok(Requests.Key("Escape", true));
        game.Ok(Requests.Step(2));
        game.Ok(Requests.Key("Escape", false));
        game.Ok(Requests.Step(2));
        game.Ok(Requests.ClickPath("RaceCanvas/GamePaused/Card/SkipLevelButton"));
        game.Ok(Requests.Step(2));
        return WatchRewardedVideo();
    }

    /// <summary>The home button of whichever panel is up, through its interstitial, back to the menu.</summary>
    public void Home(string panel)
    {
        game.Ok(Requests.ClickPath($"RaceCanvas/{panel}/Card/HomeButton"));
        game.Ok(Requests.Step(2));
        CloseAnyAd();
        WaitForScene(0);
    }

    /// <summary>The whole preference store as the driver shows it.</summary>
    public JsonElement Prefs() => game.Ok(Requests.Prefs).GetProperty("prefs");

    GameProcessException Stuck(string what)
    {
        var onScreen = string.Join(", ", Widgets().Where(Clickable).Select(w => w.GetProperty("path").GetString()).Take(12));
        return new GameProcessException($"{what}; buttons on screen: {onScreen}", game.Errors);
    }
}
