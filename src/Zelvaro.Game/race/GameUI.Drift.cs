using System.Globalization;

namespace Zelvaro.Game;

public sealed partial class GameUI
{
    /// <summary>
    /// The drift meter. The kit raises <see cref="driftAmount"/> while the car slides; past 100 the
    /// drift scores, and one second after the kit ends it, it is banked. An ended race empties the
    /// meter, but a drift still running when the lap is completed is paid with the race first (the
    /// finish evaluation, which counts the coins, comes after this in the frame).
    /// </summary>
    void ScoreDrift()
    {
        if (gameFinished || carWrongWay)
        {
            if (gameFinished && !gameFailed && !IsShown(panels.gameFinish.root)) totalDriftCoins += driftMeter.BankRunning(driftAmount);
            ResetDriftMeter();
        }
        else
        {
            totalDriftCoins += driftMeter.Update(driftAmount, ref canDrift, Time.deltaTime);
            ShowDriftMeter();
        }

        if (gameFailed) ResetDriftMeter();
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
