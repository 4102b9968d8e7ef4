using System.Globalization;

namespace Zelvaro.Game;

public sealed partial class GameUI
{
    /// <summary>
    /// The drift meter. The kit raises <see cref="driftAmount"/> while the car slides; past 100 the
    /// drift scores, and one second after the slide it is banked. An ended race empties the meter.
    /// </summary>
    void ScoreDrift()
    {
        if (gameFinished || carWrongWay) ResetDriftMeter();
        else
        {
            if (timerDrift == 0f) canDrift = true;
            else timerDrift = MathUtil.MoveTowards(timerDrift, 0f, Time.deltaTime);

            var play = panels.gamePlay;
            if (driftAmount / 100f > 1f)
            {
                timerDrift = 1f;
                earnCoins = driftAmount - 100;
                if (play.driftWheel != null)
                {
                    play.driftWheel.fillAmount = 1f;
                    play.driftWheel.transform.Rotate(0f, 0f, -500f * Time.deltaTime);
                }
                ShowDriftCount(play.driftText, driftAmount - 100);
                play.driftXText?.gameObject.SetActive(true);
                ApplyMultiplier(play.driftXText);
            }
            else if (canDrift)
            {
                if (play.driftWheel != null && play.driftWheel.fillAmount == 1f)
                {
                    totalDriftCoins += totalEarnCoins;
                    totalEarnCoins = 0;
                    earnCoins = 0;
                }
                if (play.driftWheel != null)
                {
                    play.driftWheel.fillAmount = driftAmount / 100f;
                    play.driftWheel.transform.localRotation = Quaternion.Identity;
                }
                if (play.driftText != null) play.driftText.text = "";
                play.driftXText?.gameObject.SetActive(false);
            }
        }

        if (gameFailed) ResetDriftMeter();
    }

    /// <summary>
    /// The multiplier of the drift in progress. The label only steps up, one step at a time, replaying
    /// its animation each time; the coins follow the count whatever the label reads.
    /// </summary>
    void ApplyMultiplier(Text? label)
    {
        if (earnCoins > 300)
        {
            if (label != null && label.text == "2X") { Replay(label); label.text = "3X"; }
            totalEarnCoins = earnCoins * 3;
        }
        else if (earnCoins > 150)
        {
            if (label != null && label.text == "1X") { Replay(label); label.text = "2X"; }
            totalEarnCoins = earnCoins * 2;
        }
        else if (earnCoins > 0)
        {
            if (label != null) label.text = "1X";
            totalEarnCoins = earnCoins;
        }
    }

    static void Replay(Text label) => label.GetComponent<Animator>()?.Replay();

    int shownDriftCount = int.MinValue;

    void ShowDriftCount(Text? label, int count)
    {
        if (label == null) return;
        if (count == shownDriftCount && label.text.Length > 0) return;
        shownDriftCount = count;
        label.text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Empties the meter: a drift not banked yet is lost. Its coins are dropped too, or a later slide
    /// that fills the meter to exactly full without scoring would bank them after all.
    /// </summary>
    void ResetDriftMeter()
    {
        driftAmount = 0;
        earnCoins = 0;
        totalEarnCoins = 0;
        var play = panels.gamePlay;
        if (play.driftWheel != null)
        {
            play.driftWheel.fillAmount = 0f;
            play.driftWheel.transform.localRotation = Quaternion.Identity;
        }
        if (play.driftText != null) play.driftText.text = "";
        play.driftXText?.gameObject.SetActive(false);
    }

    static bool IsShown(GameObject? panel) => panel != null && panel.activeSelf;
}
