namespace Zelvaro.Game;

// The ways out of a race that ask first, and the finish panel's way on. Leaving a race that is still
// running loses the lap, so HOME from the pause panel and a restart after the first seconds ask; a
// finished or failed race has nothing left to lose and leaves at once.
public sealed partial class GameUI
{
    /// <summary>A restart within this many seconds of the lap clock (the countdown included) needs no question.</summary>
    public const float RestartAsksAfterSeconds = 5f;

    /// <summary>The race's yes-or-no question; without one, every way out goes at once.</summary>
    public ConfirmPopup? question;

    // The question paused a running race, so cancelling it runs the race again.
    bool pausedForQuestion;

    /// <summary>The lap is under way and not over: leaving now loses it.</summary>
    public bool raceRunning => gameStarted && !gameFinished && !gameFailed && !gameRest;

    /// <summary>The pause panel's HOME: asks while the race runs, then goes through the home interstitial.</summary>
    public void HomeButtonAsked()
    {
        if (gameRest) return;
        if (question == null || !raceRunning)
        {
            HomeButton_CallAd();
            return;
        }
        question.Ask("LEAVE THE RACE?", "This lap will not count.", "HOME", HomeButton_CallAd, "STAY");
    }

    /// <summary>
    /// The restart key (R unless rebound, or the gamepad's Back): the level again from the countdown.
    /// After the first few seconds of a running race it pauses the race and asks.
    /// </summary>
    public void RestartAsked()
    {
        if (gameRest || (question?.isOpen ?? false)) return;
        bool ended = panels.gameFinish.root is { activeSelf: true } || panels.gameFail.root is { activeSelf: true };
        if (question == null || ended || !raceRunning || CurrentLapTime <= RestartAsksAfterSeconds)
        {
            ResetGameButton_CallAd();
            return;
        }
        if (!gamePaused)
        {
            PauseGame();
            pausedForQuestion = true;
        }
        question.Ask("RESTART THE RACE?", "Start again from the countdown.", "RESTART", () =>
        {
            pausedForQuestion = false;
            ResetGameButton_CallAd();
        }, "CANCEL", () =>
        {
            if (pausedForQuestion) ResumeGame();
            pausedForQuestion = false;
        });
    }

    /// <summary>The level NEXT leads to after a won race: the next of its kind, or 0 (the mode screen) after the last.</summary>
    public static int NextLevelAfter(int level) =>
        level >= LevelCatalog.FirstLevel && level < LevelCatalog.LastCareerLevel
        || level >= LevelCatalog.FirstChallengeLevel && level < LevelCatalog.LastLevel
            ? level + 1
            : 0;

    /// <summary>A won career or challenge race goes on: NEXT shows on its finish panel.</summary>
    public static bool OffersNext(int level) =>
        level >= LevelCatalog.FirstLevel && level <= LevelCatalog.LastCareerLevel
        || level >= LevelCatalog.FirstChallengeLevel && level <= LevelCatalog.LastLevel;

    /// <summary>
    /// The next level of this race's kind, as the level lists would start it; after the last career
    /// level or the last challenge, the menu opens on the mode screen.
    /// </summary>
    public void NextLevel()
    {
        if (gameRest) return;
        int next = NextLevelAfter(sceneLevelNumber);
        if (next == 0)
        {
            PlayerPrefs.SetString(PrefKeys.TargetHUD, Game.MainMenu.ModesTarget);
            Leave(0);
            return;
        }
        PlayerPrefs.SetInt(PrefKeys.CurrentLevelNumber, next - 1);
        Leave(next);
    }
}
