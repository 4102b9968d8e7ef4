using Zelvaro.Driving.Physics;
using Zelvaro.Game;

namespace Zelvaro.LevelTimes;

/// <summary>
/// What sets the garage's cars apart on the road: the kit's measured figures of each one (launch,
/// stop, straight-line run to near its top speed, flick and power-slide angles) and the top speed it
/// reaches on the free-roam circuit under the autopilot against its rated top speed.
/// </summary>
static class CarFigures
{
    public static int Print(IReadOnlyList<int> vehicles)
    {
        Console.WriteLine("Cars: 0-100 km/h (s), 100-0 km/h (m), top speed reached on the free-roam circuit (km/h) against the rated one, flick and power-slide body slip (degrees).");
        Console.WriteLine($"{"car",3} {"name",-13} {"drive",5} {"kW",4} {"kg",5} {"nitro",5} {"0-100",6} {"brake",6} {"to 95%",7} {"top",5} {"rated",5} {"share",6} {"flick",6} {"power",6} check");
        int faults = 0;
        foreach (int index in vehicles)
        {
            var entry = VehicleCatalog.Get(index);
            var d = entry.Dynamics;
            var lap = LapRun.Drive(LevelCatalog.FreeRoamLevel, index, driving: null);
            float share = lap.topSpeedKmh / d.MaxSpeedKmh;
            string check = share >= 0.95f && lap.finished ? "ok" : $"fault: {(lap.finished ? $"reaches {share:P0} of its top speed" : lap.failure)}";
            faults += check == "ok" ? 0 : 1;
            Console.WriteLine($"{index,3} {entry.name,-13} {Drive(d),5} {d.EnginePowerKw,4:0} {d.MassKg,5:0} {entry.power.nitro,5:0} {VehicleFigures.ZeroToHundred(d),6:0.00} {VehicleFigures.HundredToStop(d),6:0.0} {VehicleFigures.HundredToNearTop(d),7:0} " +
                $"{lap.topSpeedKmh,5:0} {d.MaxSpeedKmh,5:0} {share,6:P0} {VehicleFigures.FlickSlipDeg(d),6:0} {VehicleFigures.PowerSlideSlipDeg(d),6:0} {check}");
        }
        return faults;
    }

    static string Drive(VehicleDynamics d) => d.FrontDriveShare switch { 0f => "rear", 1f => "front", _ => "all" };
}
