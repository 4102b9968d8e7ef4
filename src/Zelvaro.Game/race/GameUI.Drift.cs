using System.Globalization;

namespace Zelvaro.Game;

public sealed partial class GameUI
{
    static readonly Color LostStarMarker = new(0f, 0f, 0f, 0.3f);

    /// <summary>The heads-up star markers go dark one by one as the clock passes each threshold; the bar shows the time left.</summary>
    void UpdateStarMarkers(float lapTime)
    {
        var stars = panels.gameFinish.stars;
        if (GlobalStar1 != null)
        {
            if (lapTime >= stars.Star1Time) Darken(GlobalStar1);
            else if (lapTime >= stars.Star2Time) Darken(GlobalStar2);
            else if (lapTime >= stars.Star3Time) Darken(GlobalStar3);
        }
        // Nothing listens to the bar, and a notified change costs an allocation every frame.
        if (TimerSlider != null) TimerSlider.SetValueWithoutNotify(panels.gameFail.DriftEndTime - lapTime);
    }

    static void Darken(GameObject? marker)
    {
        var image = marker?.GetComponent<Image>();
        if (image != null) image.color = LostStarMarker;
    }

    /// <summary>
    /// The drift meter, the time limit and the end of the race. The kit raises <see cref="driftAmount"/>
    /// while the car slides; past 100 the drift scores, and one second after the kit ends it, it is
    /// banked. A drift still running when the lap is completed is paid with the race.
    /// </summary>
    void ScoreDriftAndEndOfRace(float lapTime)
    {
        if (gameFinished || carWrongWay)
        {
            if (gameFinished && !gameFailed && !IsShown(panels.gameFinish.root)) totalDriftCoins += driftMeter.BankRunning(driftAmount);
            ResetDriftMeter();
            if (gameFinished)
            {
                if (gameFailed) return;
                if (!IsShown(panels.gameFinish.root)) FinishEvaluation();
            }
        }
        else
        {
            if (lapTime > panels.gameFail.DriftEndTime - penaltyTime) gameFailed = true;

            totalDriftCoins += driftMeter.Update(driftAmount, ref canDrift, Time.deltaTime);
            ShowDriftMeter();
        }

        if (gameFailed)
        {
            ResetDriftMeter();
            if (!gameFinished && !IsShown(panels.gameFail.root)) FailEvaluation();
        }
    }

    readonly DriftMeter driftMeter = new();
    int shownMultiplier = -1;

    /// <summary>
    /// The meter's wheel, count and multiplier label as the meter stands: full and spinning while the
    /// drift scores, full and still until it is banked, else filling with the counter. The label shows
    /// the multiplier the coins are paid at and replays its animation each time it steps up.
    /// </summary>
    void ShowDriftMeter()
    {
        earnCoins = driftMeter.EarnCoins;
        totalEarnCoins = driftMeter.TotalEarnCoins;
        var play = panels.gamePlay;
        if (play.driftWheel != null)
        {
            play.driftWheel.fillAmount = driftMeter.Fill;
            if (driftMeter.Scoring) play.driftWheel.transform.Rotate(0f, 0f, -500f * Time.deltaTime);
            else if (driftMeter.Fill < 1f) play.driftWheel.transform.localRotation = Quaternion.Identity;
        }
        if (driftMeter.Scoring) ShowDriftCount(play.driftText, driftMeter.EarnCoins);
        else if (driftMeter.Fill < 1f && play.driftText != null) play.driftText.text = "";
        ShowMultiplier(play.driftXText, driftMeter.Fill == 1f ? driftMeter.Multiplier : 0);
    }

    void ShowMultiplier(Text? label, int multiplier)
    {
        if (multiplier == shownMultiplier) return;
        bool stepUp = multiplier > shownMultiplier && shownMultiplier > 0;
        shownMultiplier = multiplier;
        if (label == null) return;
        label.gameObject.SetActive(multiplier > 0);
        if (multiplier == 0) return;
        label.text = MultiplierTexts[multiplier];
        if (stepUp) label.GetComponent<Animator>()?.Replay();
    }

    static readonly string[] MultiplierTexts = ["", "1X", "2X", "3X"];

    int shownDriftCount = int.MinValue;

    void ShowDriftCount(Text? label, int count)
    {
        if (label == null) return;
        if (count == shownDriftCount && label.text.Length > 0) return;
        shownDriftCount = count;
        label.text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Empties the meter: a drift not banked yet is lost.</summary>
    void ResetDriftMeter()
    {
        driftAmount = 0;
        driftMeter.Lose();
        earnCoins = 0;
        totalEarnCoins = 0;
        var play = panels.gamePlay;
        if (play.driftWheel != null)
        {
            play.driftWheel.fillAmount = 0f;
            play.driftWheel.transform.localRotation = Quaternion.Identity;
        }
        if (play.driftText != null) play.driftText.text = "";
        ShowMultiplier(play.driftXText, 0);
    }

    static bool IsShown(GameObject? panel) => panel != null && panel.activeSelf;
}
