namespace Zelvaro.Driving.Physics;

/// <summary>
/// An automatic gearbox that exists only for the engine note: it picks a gear from the road speed and
/// turns the speed into revs, letting them climb while the driven wheels spin in a slide.
/// </summary>
sealed class Gearbox
{
    const float LowestGearShare = 0.3f;
    const float UpshiftShare = 0.95f;
    const float DownshiftShare = 0.6f;

    readonly VehicleDynamics dynamics;
    readonly float[] gearTopSpeeds;

    public Gearbox(VehicleDynamics dynamics)
    {
        this.dynamics = dynamics;
        gearTopSpeeds = new float[dynamics.GearCount];
        float top = dynamics.MaxSpeedKmh / VehicleState.MetresPerSecondToKmh;
        for (int g = 0; g < dynamics.GearCount; g++)
        {
            float exponent = dynamics.GearCount == 1 ? 0f : (dynamics.GearCount - 1 - g) / (float)(dynamics.GearCount - 1);
            gearTopSpeeds[g] = top * MathF.Pow(LowestGearShare, exponent);
        }
    }

    public void Update(VehicleState state, float throttle, float drivenWheelSlip, float dt)
    {
        float forward = state.ForwardSpeedKmh / VehicleState.MetresPerSecondToKmh;
        int gear = state.Gear;
        if (forward < -0.5f && throttle < 0f) gear = -1;
        else if (gear == -1 && (forward > -0.1f || throttle > 0f)) gear = 1;
        if (gear > 0)
        {
            while (gear < dynamics.GearCount && forward > gearTopSpeeds[gear - 1] * UpshiftShare) gear++;
            while (gear > 1 && forward < gearTopSpeeds[gear - 2] * DownshiftShare) gear--;
        }
        state.Gear = gear;

        float gearTop = gear > 0 ? gearTopSpeeds[gear - 1] : dynamics.ReverseMaxSpeedKmh / VehicleState.MetresPerSecondToKmh;
        float range = dynamics.RedlineRpm - dynamics.IdleRpm;
        float share = Math.Clamp(MathF.Abs(forward) / gearTop, 0f, 1f);
        float pedal = MathF.Abs(throttle);
        // Standing starts slip the clutch and slides spin the wheels: either way the revs run ahead of the road speed.
        float spin = MathF.Max(Math.Clamp(MathF.Abs(drivenWheelSlip) * 2.5f, 0f, 1f) * MathF.Max(throttle, 0f), (1f - share) * pedal * 0.45f);
        float target = dynamics.IdleRpm + range * MathF.Min(1f, share + spin * (1f - share));
        float current = state.EngineRpm < dynamics.IdleRpm ? dynamics.IdleRpm : state.EngineRpm;
        state.EngineRpm = current + (target - current) * MathF.Min(1f, 12f * dt);
    }
}
