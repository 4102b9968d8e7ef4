namespace Zelvaro.Driving.Physics;

/// <summary>What one step of the <see cref="DriftCounter"/> did to the drift in progress.</summary>
public enum DriftStep
{
    /// <summary>No drift, or one going on (counting, or between two linked slides).</summary>
    None,

    /// <summary>The drift is over: no new slide came within <see cref="DriftCounter.LinkSeconds"/>. The race controller banks it.</summary>
    Ended,

    /// <summary>The car touched a barrier during the drift: it is over and not to be banked.</summary>
    Lost,
}

/// <summary>
/// Turns the car's slide into the race controller's drift counter, one physics step at a time. The car
/// slides while a rear wheel slips sideways by more than <see cref="MinimumSideSlip"/> above
/// <see cref="MinimumSpeedKmh"/>; while counting is allowed, the counter grows at <see cref="Rate"/>,
/// which rises with the slide's angle and the car's speed, so a deep, fast slide earns far more than a
/// shallow, slow one. A slide caught and flicked the other way within <see cref="LinkSeconds"/> carries
/// on the same drift; past that the drift ends: the counter drops to 0 and counting waits for the race
/// controller's permission again. Touching a barrier ends the drift at once as lost. The pedals play
/// no part: braking in a slide neither adds nor takes away.
/// </summary>
public sealed class DriftCounter
{
    public const float MinimumSpeedKmh = 20f;
    public const float MinimumSideSlip = 0.1f;

    /// <summary>The slide angle <see cref="MinimumSideSlip"/> stands for.</summary>
    public static readonly float MinimumSlideAngleDeg = MathF.Asin(MinimumSideSlip) * 180f / MathF.PI;

    /// <summary>A new slide this soon after the last one ended links to it: the drift goes on.</summary>
    public const float LinkSeconds = 1f;

    /// <summary>Counts a second for a slide at <see cref="ReferenceAngleDeg"/> and <see cref="ReferenceSpeedKmh"/>.</summary>
    public const float ReferenceRate = 150f;
    public const float ReferenceAngleDeg = 25f;
    public const float ReferenceSpeedKmh = 60f;

    /// <summary>Deeper than this is a spin, not more drift; faster than this counts the same.</summary>
    public const float MostRatedAngleDeg = 50f;
    public const float MostRatedSpeedKmh = 120f;

    float points;
    float sinceSlide;
    bool drifting;

    /// <summary>True from the first counted step of a drift until it ends or is lost, linked gaps included.</summary>
    public bool IsDrifting => drifting;

    /// <summary>True while the car slides enough to count, as of the last step.</summary>
    public bool IsSliding { get; private set; }

    /// <summary>Counts per second for a slide at an angle and speed: proportional to both, up to their caps.</summary>
    public static float Rate(float angleDeg, float speedKmh)
    {
        float angle = Math.Clamp(angleDeg, 0f, MostRatedAngleDeg) / ReferenceAngleDeg;
        float speed = Math.Clamp(speedKmh, 0f, MostRatedSpeedKmh) / ReferenceSpeedKmh;
        return ReferenceRate * angle * speed;
    }

    /// <summary>The slide angle of a car in degrees: how far its rear wheels slip sideways.</summary>
    public static float SlideAngleDeg(VehicleState vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        float slip = MathF.Max(MathF.Abs(vehicle.Wheel(VehicleState.RearLeft).SideSlip), MathF.Abs(vehicle.Wheel(VehicleState.RearRight).SideSlip));
        return MathF.Asin(MathF.Min(slip, 1f)) * 180f / MathF.PI;
    }

    /// <summary>One physics step for a car, after <see cref="VehiclePhysics.Step"/>.</summary>
    public DriftStep Step(VehiclePhysics car, ref int driftAmount, ref bool canDrift)
    {
        ArgumentNullException.ThrowIfNull(car);
        return Step(SlideAngleDeg(car.State), car.State.SpeedKmh, car.TouchingBarrier, VehiclePhysics.FixedStep, ref driftAmount, ref canDrift);
    }

    /// <summary>The same step from raw readings.</summary>
    /// <param name="slideAngleDeg">How far the rear wheels slip sideways, degrees.</param>
    /// <param name="touchingBarrier">Some part of the body was against a barrier in the step.</param>
    /// <param name="driftAmount">The race controller's drift counter, raised or zeroed here.</param>
    /// <param name="canDrift">The race controller's permission to count, cleared when a drift ends.</param>
    public DriftStep Step(float slideAngleDeg, float speedKmh, bool touchingBarrier, float deltaTime, ref int driftAmount, ref bool canDrift)
    {
        // The race controller empties its meter on its own (the wrong-way warning): follow it.
        if (drifting && driftAmount != (int)points)
        {
            points = driftAmount;
            if (driftAmount == 0) drifting = false;
        }

        IsSliding = slideAngleDeg > MinimumSlideAngleDeg && speedKmh > MinimumSpeedKmh && !touchingBarrier;
        if (touchingBarrier)
        {
            if (!drifting) return DriftStep.None;
            End(ref driftAmount, ref canDrift);
            return DriftStep.Lost;
        }
        if (IsSliding)
        {
            if (!canDrift)
            {
                // Still cooling down from the last drift: this slide does not count.
                if (drifting || driftAmount != 0) End(ref driftAmount, ref canDrift);
                return DriftStep.None;
            }
            drifting = true;
            sinceSlide = 0f;
            points += Rate(slideAngleDeg, speedKmh) * deltaTime;
            driftAmount = (int)points;
            return DriftStep.None;
        }
        if (!drifting) return DriftStep.None;
        sinceSlide += deltaTime;
        if (sinceSlide <= LinkSeconds) return DriftStep.None;
        End(ref driftAmount, ref canDrift);
        return DriftStep.Ended;
    }

    /// <summary>Forgets the drift in progress, for a car that was placed anew.</summary>
    public void Reset()
    {
        points = 0f;
        sinceSlide = 0f;
        drifting = false;
        IsSliding = false;
    }

    void End(ref int driftAmount, ref bool canDrift)
    {
        driftAmount = 0;
        canDrift = false;
        points = 0f;
        sinceSlide = 0f;
        drifting = false;
    }
}
