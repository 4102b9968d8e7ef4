using System.Globalization;
using Zelvaro.Driving;

namespace Zelvaro.Game;

// The heads-up display's truthful half: the star markers and the time bar against the thresholds the
// race really scores against (penalty included), the best time or none, the speedometer and the gear.
public sealed partial class GameUI
{
    static readonly Color LostStarMarker = new(0f, 0f, 0f, 0.3f);

    /// <summary>The fastest speed the speedometer shows; a faster car reads this.</summary>
    public const int SpeedometerTopKmh = 499;

    /// <summary>The level's star times and limit as the race applies them.</summary>
    public RaceTargets targets => RaceTargets.Of(panels.gameFinish.stars, penaltyTime, panels.gameFail.DriftEndTime);

    // Every number the speedometer and the gear can show, made once, so the labels cost nothing per frame.
    static readonly string[] SpeedTexts = Enumerable.Range(0, SpeedometerTopKmh + 1).Select(v => v.ToString(CultureInfo.InvariantCulture)).ToArray();
    static readonly string[] GearTexts = Enumerable.Range(0, 10).Select(g => g == 0 ? "N" : g.ToString(CultureInfo.InvariantCulture)).ToArray();

    int shownBestHundredths = int.MinValue;
    int shownSpeed = int.MinValue;
    int shownGear = int.MinValue;

    /// <summary>
    /// Each heads-up star marker goes dark once the clock has passed its threshold less the penalty,
    /// the moment a lap finished now would no longer earn it; the bar shows the time left before the
    /// limit less the penalty, the moment the race is lost. Nothing restores a marker.
    /// </summary>
    void UpdateStarMarkers(float lapTime)
    {
        var race = targets;
        if (GlobalStar1 != null)
        {
            if (race.HasLost(1, lapTime)) Darken(GlobalStar1);
            if (race.HasLost(2, lapTime)) Darken(GlobalStar2);
            if (race.HasLost(3, lapTime)) Darken(GlobalStar3);
        }
        // Nothing listens to the bar, and a notified change costs an allocation every frame.
        if (TimerSlider != null)
        {
            float limit = race.lapTimeLimit;
            if (TimerSlider.maxValue != limit) TimerSlider.maxValue = limit;
            TimerSlider.SetValueWithoutNotify(MathF.Max(limit - lapTime, 0f));
        }
    }

    static void Darken(GameObject? marker)
    {
        var image = marker?.GetComponent<Image>();
        if (image != null && image.color != LostStarMarker) image.color = LostStarMarker;
    }

    /// <summary>"BEST TIME:" and the stored record, or "--:--.--" for a level without one.</summary>
    void ShowBestTime(Text? label, float stored)
    {
        if (label == null) return;
        int hundredths = RaceEndRules.HasBestTime(stored) ? RaceClock.Hundredths(stored) : -1;
        if (hundredths == shownBestHundredths) return;
        shownBestHundredths = hundredths;
        label.text = hundredths < 0 ? "BEST TIME:\n" + RaceEndRules.NoTime : RaceClock.Format("BEST TIME:\n", hundredths);
    }

    /// <summary>The speedometer in whole km/h and the gear engaged ("R" in reverse).</summary>
    void ShowSpeedAndGear(Panels.GamePlay play)
    {
        var kit = RaceKit.Current;
        int speed = Math.Clamp((int)MathF.Round(kit?.speedKmh ?? 0f), 0, SpeedometerTopKmh);
        if (play.speed != null && speed != shownSpeed)
        {
            shownSpeed = speed;
            play.speed.text = SpeedTexts[speed];
        }
        int gear = Math.Clamp(kit?.gear ?? 0, -1, GearTexts.Length - 1);
        if (play.gear != null && gear != shownGear)
        {
            shownGear = gear;
            play.gear.text = gear < 0 ? "R" : GearTexts[gear];
        }
        // Nothing listens to the gauge, and a notified change costs an allocation every frame.
        if (play.nitro != null) play.nitro.SetValueWithoutNotify(kit?.boostShare ?? 0f);
    }

    /// <summary>Runs the finish or the fail evaluation once the race has ended, each once.</summary>
    void EvaluateEndOfRace()
    {
        switch (RaceEndRules.Next(gameFinished, gameFailed, IsShown(panels.gameFinish.root), IsShown(panels.gameFail.root)))
        {
            case RaceEvaluation.Finish: FinishEvaluation(); break;
            case RaceEvaluation.Fail: FailEvaluation(); break;
        }
    }
}
