using Zelvaro.Driving.Physics;
using Zelvaro.Game;

namespace Zelvaro.LevelTimes;

/// <summary>
/// The table of barrier hits in a car of the garage: each angle and speed driven into the wall twice,
/// once holding the throttle alone and once steering away with it, with what the hit did to the car.
/// </summary>
static class BarrierHits
{
    public static readonly float[] Angles = [20f, 45f, 60f, 90f];
    public static readonly float[] Speeds = [60f, 100f, 140f];

    public static int Print(int vehicle)
    {
        var entry = VehicleCatalog.Get(vehicle);
        Console.WriteLine($"Barrier hits in vehicle {vehicle} ({entry.name}). Left of the bar, the throttle held alone after the hit: impact = closing speed of the struck corner,");
        Console.WriteLine("turn = most the heading turns, kept = lowest speed over the speed in, after = speed 2.5 s on, bounce = fastest back off the wall (km/h).");
        Console.WriteLine("Right of the bar, full steer away with the throttle: turn = most the heading turns, free = seconds until clear of the wall and driving on.");
        Console.WriteLine("lost = seconds the hit costs a driver who steers back to the middle with the throttle on, against running on straight.");
        Console.WriteLine($"{"angle",5} {"km/h",5} {"impact",6} {"turn",5} {"kept",5} {"after",6} {"bounce",6} | {"turn",5} {"free",5} | {"lost",5} check");
        int faults = 0;
        foreach (float angle in Angles)
            foreach (float speed in Speeds)
            {
                var held = BarrierHitTest.Run(entry.Dynamics, angle, speed, steerAway: false);
                var away = BarrierHitTest.Run(entry.Dynamics, angle, speed, steerAway: true);
                float lost = BarrierHitTest.TimeLost(entry.Dynamics, angle, speed);
                var problems = new List<string>();
                // Steering away turns the car on purpose; only the hit left to itself must not spin it.
                if (held.TurnDeg > 100f) problems.Add("spun past 100 degrees");
                if (away.FreeAfterSeconds > 0.6f) problems.Add("pinned");
                faults += problems.Count > 0 ? 1 : 0;
                Console.WriteLine($"{angle,5:0} {speed,5:0} {held.ImpactKmh,6:0} {held.TurnDeg,5:0} {held.SpeedKeptShare,5:P0} {held.SpeedAfterKmh,6:0} {held.BounceKmh,6:0} | " +
                    $"{away.TurnDeg,5:0} {Free(away),5} | {lost,5:0.00} {(problems.Count == 0 ? "ok" : string.Join(", ", problems))}");
            }
        return faults;
    }

    static string Free(BarrierHitResult r) => float.IsPositiveInfinity(r.FreeAfterSeconds) ? "never" : r.FreeAfterSeconds.ToString("0.00");
}
