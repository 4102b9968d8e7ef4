using Zelvaro.Driving.Physics;
using Zelvaro.Driving.Track;

namespace Zelvaro.Driving;

/// <summary>
/// Tyre smoke and skid marks. A wheel leaves a mark on the road while it slides sideways, or while
/// the handbrake drags a rear wheel, above walking pace; the rear wheels also smoke, more the harder
/// they slide. The marks go into the scene's shared <see cref="SkidMarks"/> ring, the smoke into the
/// car's emitter in its smoke colour. Both run with the physics steps and allocate nothing.
/// </summary>
public sealed class VehicleEffects : MonoBehaviour
{
    /// <summary>Sideways slip from which a wheel marks the road and smokes.</summary>
    public const float MarkingSlip = 0.18f;

    /// <summary>Below this speed (km/h) nothing marks or smokes.</summary>
    public const float MinimumSpeedKmh = 8f;

    /// <summary>Puffs per second from one rear wheel at a full slide.</summary>
    public const float SmokePerSecond = 28f;

    public VehicleController? vehicle;
    public SkidMarks? skidMarks;
    public ParticleSystem? smoke;

    /// <summary>A wheel that moved farther than this (metres) since its last mark was put somewhere else: its trail starts afresh.</summary>
    const float TrailBreak = 2f;

    readonly int[] markHandles = [SkidMarks.NoMark, SkidMarks.NoMark, SkidMarks.NoMark, SkidMarks.NoMark];
    readonly Vector2[] lastMarks = new Vector2[VehicleState.WheelCount];
    readonly float[] smokeCredit = new float[VehicleState.WheelCount];
    uint jitterSeed = 2463534242u;

    /// <summary>How hard each wheel slid in the last step, 0 (gripping) to 1 (a full slide), for the tyre sound.</summary>
    public float slideIntensity { get; private set; }

    protected override void FixedUpdate()
    {
        var physics = vehicle?.physics;
        if (physics == null) return;
        var car = physics.State;
        float dt = Time.deltaTime;
        bool frozen = vehicle!.isFrozen;
        bool handbrake = vehicle.lastInput.Handbrake;
        float speed = car.SpeedKmh;
        float strongest = 0f;
        var wheels = car.Wheels;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref readonly var wheel = ref wheels[i];
            bool rear = VehicleState.IsRearWheel(i);
            float slip = MathF.Abs(wheel.SideSlip);
            float sliding = slip > MarkingSlip ? Math.Clamp(0.35f + (slip - MarkingSlip) / 0.3f, 0f, 1f) : 0f;
            float dragging = rear && handbrake ? 0.6f : 0f;
            float intensity = frozen || speed < MinimumSpeedKmh ? 0f : MathF.Max(sliding, dragging);
            if (rear) strongest = MathF.Max(strongest, intensity);
            Mark(i, wheel, intensity);
            if (rear) Smoke(i, wheel, car, intensity, dt);
        }
        slideIntensity = strongest;
    }

    void Mark(int index, in WheelState wheel, float intensity)
    {
        if (skidMarks == null || intensity <= 0f || wheel.Surface == TrackSurface.Grass)
        {
            markHandles[index] = SkidMarks.NoMark;
            return;
        }
        if (Vector2.DistanceSquared(lastMarks[index], wheel.Position) > TrailBreak * TrailBreak) markHandles[index] = SkidMarks.NoMark;
        lastMarks[index] = wheel.Position;
        var at = new Vector3(wheel.Position.X, vehicle!.groundHeight, wheel.Position.Y);
        markHandles[index] = skidMarks.AddMark(at, Vector3.UnitY, intensity, markHandles[index]);
    }

    void Smoke(int index, in WheelState wheel, VehicleState car, float intensity, float dt)
    {
        if (smoke == null || intensity <= 0f)
        {
            smokeCredit[index] = 0f;
            return;
        }
        smokeCredit[index] += SmokePerSecond * intensity * dt;
        while (smokeCredit[index] >= 1f)
        {
            smokeCredit[index] -= 1f;
            var at = new Vector3(wheel.Position.X + Jitter() * 0.2f, vehicle!.groundHeight + 0.2f, wheel.Position.Y + Jitter() * 0.2f);
            var drift = new Vector3(car.Velocity.X * 0.15f + Jitter() * 0.6f, 0f, car.Velocity.Y * 0.15f + Jitter() * 0.6f);
            smoke.Emit(at, drift);
        }
    }

    /// <summary>A small spread for the puffs, from a generator of its own so the game's seeded random numbers stay untouched.</summary>
    float Jitter()
    {
        jitterSeed ^= jitterSeed << 13;
        jitterSeed ^= jitterSeed >> 17;
        jitterSeed ^= jitterSeed << 5;
        return jitterSeed / (float)uint.MaxValue * 2f - 1f;
    }
}
