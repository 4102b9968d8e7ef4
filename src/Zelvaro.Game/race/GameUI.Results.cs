using System.Globalization;
using Zelvaro.Driving;

namespace Zelvaro.Game;

public sealed partial class GameUI
{
    /// <summary>
    /// Runs once, when the lap is completed: times, stars and track prize on the finish panel, then
    /// the coins, the unlock of the next level, the highest level and the analytics event.
    /// </summary>
    void FinishEvaluation()
    {
        int n = sceneLevelNumber;
        float lap = BestLapTime;
        var finish = panels.gameFinish;

        SetText(finish.yourTime, RaceClock.Format("CURRENT: ", RaceClock.Hundredths(lap)));
        SetText(finish.penaltyTime, RaceEndRules.PenaltyLine(penaltyTime));
        ghost?.ShowFinishGap(lap, finish.ghostGap);

        float storedBest = PlayerPrefs.GetFloat(bestTimeKey, 0f);
        if (float.IsNaN(storedBest))
        {
            // No comparison with NaN is ever true, so it would stay the record for good: it counts as none.
            Debug.Log($"Stored {bestTimeKey} is not a number; it counts as no record");
            storedBest = 0f;
        }
        if (lap < storedBest || storedBest < 1f)
        {
            PlayerPrefs.SetFloat(bestTimeKey, lap);
            SetText(finish.bestTime, "BEST: " + FormatSeconds(lap));
            // The lap that sets the record becomes the ghost the next race on this level shows,
            // and its inputs are kept beside it, to be replayed or submitted.
            if (lap > 0f)
            {
                ghost?.SaveBestLap(lap);
                if (LapRecordStore.FromRace(n, lap) is { } record)
                {
                    LapRecordStore.Save(record);
                    RecordsClient.SubmitLap(record);
                }
            }
        }
        else
        {
            SetText(finish.bestTime, "BEST: " + FormatSeconds(storedBest));
        }

        var stars = finish.stars;
        int starCount = targets.StarsFor(lap);
        // Stars not lit keep the look the scene gave them.
        if (starCount >= 1) Light(stars.Star1);
        if (starCount >= 2) Light(stars.Star2);
        if (starCount >= 3) Light(stars.Star3);
        racePrize = RacePrizes.TrackPrize(n, starCount);
        PlayerPrefs.SetInt(PrefKeys.LevelStar(n), starCount);

        totalPrize = RacePrizes.Total(racePrize, totalDriftCoins);

        SetText(finish.racePrize, "TRACK: " + Number(racePrize));
        SetText(finish.driftPrize, "DRIFT COINS: " + Number(totalDriftCoins));
        SetText(finish.doublerewards, "DOUBLE COINS: 0");
        SetText(finish.totalPrize, "TOTAL COINS: " + Number(totalPrize));

        panels.gamePlay.root?.SetActive(false);
        panels.gamePuased.root?.SetActive(false);
        panels.gameFail.root?.SetActive(false);
        buttons.next?.gameObject.SetActive(OffersNext(n));
        finish.root?.SetActive(true);

        Wallet.Add(totalPrize);
        if (IsCareerLevelWithSuccessor(n))
        {
            PlayerPrefs.SetInt(PrefKeys.CareerLevel(n), 1);
            PlayerPrefs.SetString(PrefKeys.TargetHUD, "Missions");
        }
        else if (IsChallengeWithSuccessor(n))
        {
            PlayerPrefs.SetInt(PrefKeys.ChallengeLevel(n), 1);
            PlayerPrefs.SetString(PrefKeys.TargetHUD, "Challenges");
        }

        if (n > PlayerPrefs.GetInt(PrefKeys.HighestLevel, 0) && IsCareerLevelWithSuccessor(n))
        {
            PlayerPrefs.SetInt(PrefKeys.HighestLevel, n);
            AddToLeaderboards();
        }

        Analytics.Current.SendProgressionEvent(ProgressionStatus.Complete, ProgressionNames.Complete(n));
    }

    /// <summary>
    /// Runs once, when the race is lost. The drift coins are credited; no star, no track prize, no
    /// unlock. The stored best time stays: a lost race has no lap to compare, and writing its 0 would
    /// erase the player's record. The panel shows how long the player drove before the race was lost:
    /// the lap clock, which stops when the race fails (a lost race has no completed lap, so the best
    /// lap would always read 0).
    /// </summary>
    void FailEvaluation()
    {
        int n = sceneLevelNumber;
        float driven = BestLapTime > 0f ? BestLapTime : CurrentLapTime;
        var fail = panels.gameFail;

        if (failReason == RaceFailure.None)
        {
            // Ended by someone who did not say why (a script setting the flag): tell what the race shows.
            var gauge = FuelController.Agent;
            failReason = RaceEndRules.Infer(
                RaceKit.Current?.currentLapTime >= targets.lapTimeLimit,
                IsAlive(gauge) && gauge!.fuelValue <= 0f,
                RaceManager.Instance?.player?.isFrozen == true);
        }
        SetText(fail.reason, RaceEndRules.Headline(failReason));
        SetText(fail.yourTime, RaceClock.Format("CURRENT: ", RaceClock.Hundredths(driven)));
        SetText(fail.penaltyTime, RaceEndRules.PenaltyLine(penaltyTime));
        SetText(fail.bestTime, "BEST: " + RaceEndRules.BestTimeText(PlayerPrefs.GetFloat(bestTimeKey, 0f)));

        PlayerPrefs.SetInt(PrefKeys.LevelStar(n), 0);
        racePrize = 0;
        totalPrize = RacePrizes.Total(racePrize, totalDriftCoins);

        SetText(fail.racePrize, "TRACK: " + Number(racePrize));
        SetText(fail.driftPrize, "DRIFT COINS: " + Number(totalDriftCoins));
        SetText(fail.totalPrize, "TOTAL COINS: " + Number(totalPrize));

        panels.gamePlay.root?.SetActive(false);
        panels.gamePuased.root?.SetActive(false);
        panels.gameFinish.root?.SetActive(false);
        fail.root?.SetActive(true);

        if (IsCareerLevelWithSuccessor(n)) PlayerPrefs.SetString(PrefKeys.TargetHUD, "Missions");
        else if (IsChallengeWithSuccessor(n)) PlayerPrefs.SetString(PrefKeys.TargetHUD, "Challenges");

        Wallet.Add(totalPrize);
        Analytics.Current.SendProgressionEvent(ProgressionStatus.Fail, ProgressionNames.Fail(n));
    }

    /// <summary>The double-coins reward: the race's coins are credited once more and the total shown doubled.</summary>
    public void Watched_DoubleGold()
    {
        var finish = panels.gameFinish;
        if (finish.DoubleRewardsButton != null) finish.DoubleRewardsButton.interactable = false;
        SetText(finish.doublerewards, "DOUBLE COINS: " + Number(totalPrize));
        Wallet.Add(totalPrize);
        totalPrize *= 2;
        SetText(finish.totalPrize, "TOTAL COINS: " + Number(totalPrize));
    }

    /// <summary>The skip-level reward: the next level is unlocked as if this one was completed, and the race leaves to the menu.</summary>
    public void UnlockCurrentLevel()
    {
        int n = sceneLevelNumber;
        // Once leaving has begun, the number names the scene being loaded and must stay so.
        if (!gameRest) currentLevelNumber = n;
        if (IsCareerLevelWithSuccessor(n))
        {
            PlayerPrefs.SetInt(PrefKeys.CareerLevel(n), 1);
            PlayerPrefs.SetString(PrefKeys.TargetHUD, "Missions");
        }
        else if (IsChallengeWithSuccessor(n))
        {
            PlayerPrefs.SetInt(PrefKeys.ChallengeLevel(n), 1);
            PlayerPrefs.SetString(PrefKeys.TargetHUD, "Challenges");
        }
        AddToLeaderboards();
        MainMenu();
    }

    /// <summary>Reports this level to the highest-level leaderboard, when the leaderboard service exists.</summary>
    public void AddToLeaderboards()
    {
        int n = sceneLevelNumber;
        var services = GameServicesManager.Agent;
        if (IsAlive(services)) GameServicesManager.ReportScore(n, services!.Leaderboard_TopLevel);
        Debug.Log("Highest Level Unlocked - " + Number(n));
    }

    /// <summary>Every career level before the last has a next career level to unlock.</summary>
    static bool IsCareerLevelWithSuccessor(int n) => n >= 0 && n < LevelCatalog.LastCareerLevel;

    /// <summary>Every challenge before the last has a next challenge to unlock.</summary>
    static bool IsChallengeWithSuccessor(int n) => n >= LevelCatalog.FirstChallengeLevel && n < LevelCatalog.LastLevel;

    static void Light(Image? star)
    {
        if (star != null) star.color = Palette.LitStar;
    }

    static void SetText(Text? label, string text)
    {
        if (label != null) label.text = text;
    }

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
