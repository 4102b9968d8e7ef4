namespace Zelvaro.Game;

/// <summary>
/// What a level gives its race: the time limit, the star thresholds, the penalty, whether it carries
/// fuel, and its sounds. The level builder fills one from the level's data and hands it to
/// <see cref="RaceHud.Build"/>.
/// </summary>
public sealed class RaceSetup
{
    /// <summary>The time limit in seconds; the race fails once the lap clock passes it minus <see cref="penaltyTime"/>.</summary>
    public float DriftEndTime { get; init; } = 120f;

    /// <summary>Finishing under this (minus the penalty) earns one star.</summary>
    public float Star1Time { get; init; } = 110f;
    public float Star2Time { get; init; } = 95f;
    /// <summary>Finishing under this (minus the penalty) earns three stars.</summary>
    public float Star3Time { get; init; } = 80f;

    /// <summary>Seconds taken off the limit and every threshold, and shown on the result panels.</summary>
    public float penaltyTime { get; init; }

    /// <summary>The level carries a fuel gauge (and the builder places pickups).</summary>
    public bool fuel { get; init; }

    /// <summary>Tank units drained per second of scaled time; a full tank holds 100.</summary>
    public float fuelConsumptionPerSecond { get; init; } = FuelController.DefaultConsumptionPerSecond;

    public AudioClip music { get; init; } = new("race-music", 32f, SoundKind.Music);
    public AudioClip countDown { get; init; } = new("countdown-beep", 0.3f, SoundKind.Beep);
    public AudioClip countStart { get; init; } = new("countdown-start", 0.6f, SoundKind.BeepHigh);

    /// <summary>Throws with a message naming the bad value when the numbers cannot make a race.</summary>
    public void Validate()
    {
        Require(float.IsFinite(DriftEndTime) && DriftEndTime > 0f, $"the time limit must be a positive number of seconds, not {DriftEndTime}");
        Require(float.IsFinite(penaltyTime) && penaltyTime >= 0f, $"the penalty must be zero or more seconds, not {penaltyTime}");
        Require(penaltyTime < DriftEndTime, $"the penalty ({penaltyTime} s) must leave time to race inside the limit ({DriftEndTime} s)");
        Require(float.IsFinite(Star1Time) && float.IsFinite(Star2Time) && float.IsFinite(Star3Time) && Star3Time > 0f,
            $"the star times must be positive numbers, not {Star1Time}, {Star2Time}, {Star3Time}");
        Require(Star3Time <= Star2Time && Star2Time <= Star1Time,
            $"the star times must not rise from one star to three (one {Star1Time}, two {Star2Time}, three {Star3Time})");
        Require(!fuel || (float.IsFinite(fuelConsumptionPerSecond) && fuelConsumptionPerSecond >= 0f),
            $"the fuel drain must be zero or more units per second, not {fuelConsumptionPerSecond}");
    }

    static void Require(bool condition, string message)
    {
        if (!condition) throw new ArgumentException("Race setup: " + message);
    }
}
