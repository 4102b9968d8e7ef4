using Zelvaro.Driving;

namespace Zelvaro.Game;

// The kit sees the controller only through its flags; the public fields stay the controller's own
// surface (the scene and the driver address them by name).
public sealed partial class GameUI
{
    bool IRaceFlags.gameStarted => gameStarted;
    bool IRaceFlags.gamePaused => gamePaused;
    bool IRaceFlags.gameFinished { get => gameFinished; set => gameFinished = value; }
    bool IRaceFlags.gameFailed => gameFailed;
    float IRaceFlags.lapTimeLimit => targets.lapTimeLimit;
    void IRaceFlags.TimeIsUp() => Fail(RaceFailure.TimeIsUp);
    bool IRaceFlags.canDrift { get => canDrift; set => canDrift = value; }
    int IRaceFlags.driftAmount { get => driftAmount; set => driftAmount = value; }
    bool IRaceFlags.carWrongWay { get => carWrongWay; set => carWrongWay = value; }
    bool IRaceFlags.carPenalty { get => carPenalty; set => carPenalty = value; }
    bool IRaceFlags.carBrakeWarning { get => carBrakeWarning; set => carBrakeWarning = value; }
    bool IRaceFlags.buttonsUIActive => panels.gamePlay.buttonsUI is { activeSelf: true };
    bool IRaceFlags.accelUIActive => panels.gamePlay.accelUI is { activeSelf: true };

    /// <summary>The car touched a barrier mid-drift: the drift ends unbanked.</summary>
    void IRaceFlags.LoseDrift() => ResetDriftMeter();

    bool IRaceFlags.IsHeld(RaceButton button)
    {
        var play = panels.gamePlay;
        var layout = play.buttonsUI is { activeSelf: true } ? steeringButtons
            : play.accelUI is { activeSelf: true } ? tiltControls
            : null;
        return layout != null && layout.IsHeld(button);
    }
}
