using Zelvaro.Driving;

namespace Zelvaro.Driving.Tests.Kit;

/// <summary>The race controller as the kit sees it, every flag in the test's hands.</summary>
sealed class FakeRaceFlags : IRaceFlags
{
    public bool gameStarted { get; set; }
    public bool gamePaused { get; set; }
    public bool gameFinished { get; set; }
    public bool gameFailed { get; set; }
    public float lapTimeLimit { get; set; }
    public int timeUpCalls { get; private set; }
    public bool canDrift { get; set; }
    public int driftAmount { get; set; }
    public bool carWrongWay { get; set; }
    public bool carPenalty { get; set; }
    public bool carBrakeWarning { get; set; }
    public bool buttonsUIActive { get; set; }
    public bool accelUIActive { get; set; }

    /// <summary>
    /// On-screen buttons count as pressed for as long as they are in this set.
    /// </summary>
    public readonly HashSet<RaceButton> held = new();

    /// <summary>How often the kit said a drift was lost against a barrier.</summary>
    public int driftsLost;

    public void LoseDrift() => driftsLost++;

    public bool IsHeld(RaceButton button) => held.Contains(button);

    public void TimeIsUp()
    {
        timeUpCalls++;
        gameFailed = true;
    }
}
