using System.Numerics;
using Zelvaro.Driving.Track;

namespace Zelvaro.Driving.Physics;

/// <summary>
/// One car driven into a barrier on a long straight at a chosen angle and speed, the way a player
/// hits one: full throttle on the way in, then either the throttle alone held on (the car left to
/// the wall) or the throttle with full steer away from the wall (the player driving out).
/// </summary>
public static class BarrierHitTest
{
    const float RoadWidth = 12f;
    const float StraightLength = 1200f;
    const float WatchSeconds = 2.5f;
    const float ClearOfWallM = 0.1f;
    /// <summary>Free means pointing no more than this far into the wall: able to drive off along it.</summary>
    const float FreeHeadingSine = 0.7071f;
    /// <summary>Or already running on along the road, m/s.</summary>
    const float AlongRoadSpeed = 1.5f;

    static readonly TrackGeometry Straight = new([new Vector2(0f, 0f), new Vector2(0f, StraightLength * 0.5f), new Vector2(0f, StraightLength)], false, RoadWidth);

    /// <summary>The barrier on the right of the straight, metres from its centreline.</summary>
    public static float BarrierDistance => Straight.BarrierDistance;

    /// <summary>Drives the hit and watches the car for a few seconds after it first touches the wall.</summary>
    /// <param name="angleDeg">Angle between the car's heading and the barrier when it hits, 0 to 90 degrees.</param>
    /// <param name="steerAway">After the hit, steer fully away from the wall (with the throttle) instead of holding the throttle alone.</param>
    public static BarrierHitResult Run(VehicleDynamics dynamics, float angleDeg, float speedKmh, bool steerAway)
    {
        ArgumentNullException.ThrowIfNull(dynamics);
        var car = new VehiclePhysics(dynamics, Straight);
        float angle = Math.Clamp(angleDeg, 0f, 90f) * MathF.PI / 180f;
        // Start a car's length and a moment of travel off the wall, aimed at it, already at speed.
        float gap = dynamics.BodyLengthM * 0.6f + 1f;
        var start = new Vector2(BarrierDistance - gap * MathF.Sin(angle) - dynamics.BodyWidthM * 0.5f * MathF.Cos(angle), StraightLength * 0.5f);
        car.Place(start, angle, speedKmh);

        float step = VehiclePhysics.FixedStep;
        float hitAt = -1f, firstImpact = 0f;
        float mostTurn = 0f, freeAfter = float.PositiveInfinity, lowest = float.PositiveInfinity;
        float backwards = 0f;
        for (float time = 0f; time < 6f; time += step)
        {
            bool touching = hitAt >= 0f;
            var input = !touching ? new VehicleInput(1f, 0f) : new VehicleInput(1f, steerAway ? -1f : 0f);
            var impact = car.Step(input);
            if (!touching && impact.HasImpact)
            {
                hitAt = time;
                firstImpact = impact.SpeedKmh;
            }
            if (hitAt < 0f) continue;
            float since = time - hitAt;
            if (since > WatchSeconds) break;

            float turn = MathF.Abs(Unwrapped(car.State.Yaw, angle));
            mostTurn = MathF.Max(mostTurn, turn);
            float speed = car.State.SpeedKmh;
            lowest = MathF.Min(lowest, speed);
            backwards = MathF.Min(backwards, car.State.Velocity.X);
            if (float.IsPositiveInfinity(freeAfter) && Clear(car) && car.State.Velocity.X <= 0f
                && (car.State.Velocity.Y > AlongRoadSpeed || car.State.Forward.X < MathF.Min(FreeHeadingSine, MathF.Sin(angle) * 0.9f)))
                freeAfter = since;
        }
        return new BarrierHitResult(angleDeg, speedKmh, hitAt >= 0f, firstImpact, mostTurn * 180f / MathF.PI,
            lowest / MathF.Max(speedKmh, 1f), car.State.SpeedKmh, freeAfter, -backwards * VehicleState.MetresPerSecondToKmh);
    }

    /// <summary>
    /// Seconds the hit costs a driver who then steers back to the middle of the road with the throttle
    /// on (aiming a fixed distance ahead, as a player looking down the road does): how much later the car
    /// covers the distance that the same car, running on straight at the speed it came in with, covers
    /// in a few seconds.
    /// </summary>
    public static float TimeLost(VehicleDynamics dynamics, float angleDeg, float speedKmh)
    {
        ArgumentNullException.ThrowIfNull(dynamics);
        const float LookAheadM = 25f, CompareSeconds = 4f, GiveUpSeconds = 30f;
        float step = VehiclePhysics.FixedStep;

        var clean = new VehiclePhysics(dynamics, Straight);
        clean.Place(new Vector2(0f, 0f), 0f, speedKmh);
        for (float time = 0f; time < CompareSeconds; time += step) clean.Step(new VehicleInput(1f, 0f));
        float distance = clean.State.Position.Y;

        var car = new VehiclePhysics(dynamics, Straight);
        float angle = Math.Clamp(angleDeg, 0f, 90f) * MathF.PI / 180f;
        float gap = dynamics.BodyLengthM * 0.6f + 1f;
        car.Place(new Vector2(BarrierDistance - gap * MathF.Sin(angle) - dynamics.BodyWidthM * 0.5f * MathF.Cos(angle), StraightLength * 0.25f), angle, speedKmh);
        float hitAt = -1f, hitY = 0f;
        for (float time = 0f; time < GiveUpSeconds; time += step)
        {
            if (hitAt >= 0f && car.State.Position.Y - hitY >= distance) return time - hitAt - CompareSeconds;
            VehicleInput input = new(1f, 0f);
            if (hitAt >= 0f)
            {
                Vector2 toAim = new Vector2(0f, car.State.Position.Y + LookAheadM) - car.State.Position;
                float bearing = MathF.Atan2(Vector2.Dot(toAim, car.State.Right), Vector2.Dot(toAim, car.State.Forward));
                input = new VehicleInput(1f, Math.Clamp(bearing * 3f, -1f, 1f));
            }
            var impact = car.Step(input);
            if (hitAt < 0f && impact.HasImpact)
            {
                hitAt = time;
                hitY = car.State.Position.Y;
            }
        }
        return float.PositiveInfinity;
    }

    /// <summary>No corner of the body is within a hand's width of the wall.</summary>
    static bool Clear(VehiclePhysics car)
    {
        var s = car.State;
        float half = car.Dynamics.BodyLengthM * 0.5f, side = car.Dynamics.BodyWidthM * 0.5f;
        Vector2 centre = s.Position + s.Forward * car.BodyCentreAhead;
        for (int corner = 0; corner < 4; corner++)
        {
            Vector2 point = centre + s.Forward * (corner < 2 ? half : -half) + s.Right * (corner % 2 == 0 ? side : -side);
            if (point.X > BarrierDistance - ClearOfWallM) return false;
        }
        return true;
    }

    static float Unwrapped(float yaw, float from)
    {
        float turn = yaw - from;
        while (turn > MathF.PI) turn -= 2f * MathF.PI;
        while (turn < -MathF.PI) turn += 2f * MathF.PI;
        return turn;
    }
}

/// <summary>What one barrier hit did to the car.</summary>
/// <param name="AngleDeg">The angle of the hit.</param>
/// <param name="SpeedKmh">The speed going in.</param>
/// <param name="Hit">Whether the car reached the wall at all.</param>
/// <param name="ImpactKmh">The speed at which the struck corner closed on the wall.</param>
/// <param name="TurnDeg">Most the heading turned, either way, in the seconds after the hit.</param>
/// <param name="SpeedKeptShare">Lowest speed after the hit over the speed going in.</param>
/// <param name="SpeedAfterKmh">The speed at the end of the watch.</param>
/// <param name="FreeAfterSeconds">Seconds until the whole body was clear of the wall, not closing on it, and either running on along the road or pointing at most 45 degrees into the wall; infinity when it never was.</param>
/// <param name="BounceKmh">Fastest the car moved back away from the wall.</param>
public readonly record struct BarrierHitResult(
    float AngleDeg, float SpeedKmh, bool Hit, float ImpactKmh, float TurnDeg, float SpeedKeptShare, float SpeedAfterKmh, float FreeAfterSeconds, float BounceKmh);
