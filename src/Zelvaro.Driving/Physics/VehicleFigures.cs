using System.Numerics;

namespace Zelvaro.Driving.Physics;

/// <summary>
/// A car's figures measured on endless flat asphalt, the way a road test would: the standing start
/// to 100 km/h at full throttle, the stop from 100 km/h, the straight needed to get near its top
/// speed, and how readily its tail comes round: the body slip of a handbrake flick and the angle a
/// held power slide settles at.
/// </summary>
public static class VehicleFigures
{
    const float Step = VehiclePhysics.FixedStep;

    /// <summary>Seconds from a standstill to 100 km/h at full throttle on flat asphalt; infinity when it never gets there.</summary>
    public static float ZeroToHundred(VehicleDynamics dynamics)
    {
        var car = new VehiclePhysics(dynamics);
        car.Place(Vector2.Zero, 0f);
        for (int step = 1; step <= 60 / Step; step++)
        {
            car.Step(new VehicleInput(1f, 0f));
            if (car.State.SpeedKmh >= 100f) return step * Step;
        }
        return float.PositiveInfinity;
    }

    /// <summary>Metres of straight from 100 km/h to 95% of the rated top speed at full throttle.</summary>
    public static float HundredToNearTop(VehicleDynamics dynamics)
    {
        var car = new VehiclePhysics(dynamics);
        car.Place(Vector2.Zero, 0f, 100f);
        for (int step = 0; step < 120 / Step; step++)
        {
            car.Step(new VehicleInput(1f, 0f));
            if (car.State.SpeedKmh >= 0.95f * dynamics.MaxSpeedKmh) return car.State.Position.Length();
        }
        return float.PositiveInfinity;
    }

    /// <summary>Metres from 100 km/h to a stop under full braking.</summary>
    public static float HundredToStop(VehicleDynamics dynamics)
    {
        var car = new VehiclePhysics(dynamics);
        car.Place(Vector2.Zero, 0f, 100f);
        for (int step = 0; step < 20 / Step && car.State.ForwardSpeedKmh > 0.5f; step++) car.Step(new VehicleInput(-1f, 0f));
        return car.State.Position.Length();
    }

    /// <summary>Largest body slip, degrees, of a flick at 80 km/h: a quarter second of full steer and handbrake, then the wheel let go straight with the throttle on.</summary>
    public static float FlickSlipDeg(VehicleDynamics dynamics)
    {
        var car = new VehiclePhysics(dynamics);
        car.Place(Vector2.Zero, 0f, 80f);
        float most = 0f;
        for (int step = 0; step < 3 / Step; step++)
        {
            bool flick = step < 0.25f / Step;
            car.Step(flick ? new VehicleInput(0.4f, 1f, Handbrake: true) : new VehicleInput(0.7f, 0f));
            most = MathF.Max(most, MathF.Abs(car.State.BodySlipAngle));
        }
        return most * 180f / MathF.PI;
    }

    /// <summary>Mean body slip, degrees, over the last two seconds of five held in full steer and full throttle from 60 km/h.</summary>
    public static float PowerSlideSlipDeg(VehicleDynamics dynamics)
    {
        var car = new VehiclePhysics(dynamics);
        car.Place(Vector2.Zero, 0f, 60f);
        float sum = 0f;
        int count = 0;
        for (int step = 0; step < 5 / Step; step++)
        {
            car.Step(new VehicleInput(1f, 1f, Handbrake: step < 0.2f / Step));
            if (step >= 3 / Step)
            {
                sum += MathF.Abs(car.State.BodySlipAngle);
                count++;
            }
        }
        return sum / count * 180f / MathF.PI;
    }
}
